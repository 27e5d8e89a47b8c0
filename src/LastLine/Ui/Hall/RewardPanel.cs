/*
 * Runs from OnInit, which wires the buttons and joins the reward service, to OnEnter, which takes
 * a TalentData and fills and shows the popup. The level-up button asks the reward service for a
 * grant; the answer comes back through RewardCallback to OnAdReward, which marks the talent and
 * closes. The two other buttons close without marking it. OnInit must run after the template nodes
 * have been found, because it attaches listeners just once and skips a button that is still null.
 */
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Hall;

/// <summary>
/// The result of a talent level-up, embedded in the talent page: the talent, its old and new value, and its
/// permanent extra offered through a reward request.
/// </summary>
public sealed class RewardPanel : BasePanel
{
    /// <summary>
    /// The talent id is appended to this path, so talent 3 loads "Res/Textures/Talent/talent_3".
    /// </summary>
    public const string IconRoot = "Res/Textures/Talent/talent_";

    private UiImage? image_Img_effBg;
    private UiImage? image_Img_talentIcon;
    private UiText? text_Txt_talentName;
    private UiText? text_Txt_lvdes;
    private UiText? text_Txt_talentDes;
    private UiImage? image_Img_arrow;
    private UiText? text_Txt_val1;
    private UiText? text_Txt_val2;
    private UiText? text_Txt_extra;
    private UiButton? button_Btn_levelUpAd;
    private UiButton? button_Btn_noThank;
    private UiButton? button_Btn_confirm;
    private PlayerData? playerData;
    /// <summary>
    /// Keeps OnInit from wiring twice, and tells OnRemoved whether there is a subscription to take
    /// back.
    /// </summary>
    private bool initialised;

    /// <summary>The talent shown (null before the first level-up).</summary>
    public TalentData? talentData;

    /// <summary>
    /// Read as Texts[id - 1], so the order must follow talent ids 1 to 6. Fill also treats ids 4, 5
    /// and 6 specially, so moving an entry would pair a name with the wrong number format.
    /// </summary>
    private static readonly (string name, string des)[] Texts =
    [
        ("攻击力", "角色攻击力增加"),
        ("生命上限", "角色生命值上限增加"),
        ("恢复力", "角色恢复力增加"),
        ("防御力", "角色防御力增加"),
        ("离线金币", "离线金币增加"),
        ("开局选择技能", "开局可以选择技能"),
    ];

    protected override void OnCreated()
    {
        // A path that is not found leaves its field null. That is logged once below, and the later
        // code skips null fields, so an incomplete template still opens with what it has.
        image_Img_effBg = Node.Find("Img_effBg")?.GetComponent<UiImage>();
        image_Img_talentIcon = Node.Find("Img_effBg/Img_talentIcon")?.GetComponent<UiImage>();
        text_Txt_talentName = Node.Find("Img_effBg/Txt_talentName")?.GetComponent<UiText>();
        text_Txt_lvdes = Node.Find("Txt_lvdes")?.GetComponent<UiText>();
        text_Txt_talentDes = Node.Find("Txt_talentDes")?.GetComponent<UiText>();
        image_Img_arrow = Node.Find("Img_arrow")?.GetComponent<UiImage>();
        text_Txt_val1 = Node.Find("Img_arrow/Txt_val1")?.GetComponent<UiText>();
        text_Txt_val2 = Node.Find("Img_arrow/Txt_val2")?.GetComponent<UiText>();
        text_Txt_extra = Node.Find("Txt_extra")?.GetComponent<UiText>();
        button_Btn_levelUpAd = Node.Find("Btn_levelUpAd")?.GetComponent<UiButton>();
        button_Btn_noThank = Node.Find("Btn_noThank")?.GetComponent<UiButton>();
        button_Btn_confirm = Node.Find("Btn_confirm")?.GetComponent<UiButton>();
        if (image_Img_effBg is null || image_Img_talentIcon is null || text_Txt_talentName is null || text_Txt_lvdes is null
            || text_Txt_talentDes is null || image_Img_arrow is null || text_Txt_val1 is null || text_Txt_val2 is null
            || text_Txt_extra is null || button_Btn_levelUpAd is null || button_Btn_noThank is null || button_Btn_confirm is null)
            MyDebuger.LogError("天赋 RewardPanel 模板缺少图标、文字或按钮");
    }

    public override void OnInit()
    {
        // A second pass would add each listener again, and one click would then send two reward
        // requests.
        if (initialised) return;
        initialised = true;
        playerData = PlayerDataManager.instance.playerData;
        button_Btn_levelUpAd?.OnClick.AddListener(() => AdsManager.instance.ShowRewardAd(ERewardType.Talentstrengthen));
        button_Btn_noThank?.OnClick.AddListener(OnExit);
        button_Btn_confirm?.OnClick.AddListener(OnExit);
        Node.SetActive(false);
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    protected override void OnRemoved()
    {
        // HasInstance is asked first so that removal does not reach for a reward service that no
        // longer exists. The handler has to be detached, or the service would go on calling a
        // removed panel.
        if (initialised && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    public override void OnEnter(object? obj)
    {
        // Anything but a talent is logged and refused before a field changes, so the popup keeps
        // its previous state and is not shown.
        if (obj is not TalentData talent)
        {
            MyDebuger.LogError("天赋结果弹窗的参数不是天赋: " + (obj?.GetType().Name ?? "null"));
            return;
        }
        talentData = talent;
        playerData = PlayerDataManager.instance.playerData;
        if (image_Img_talentIcon is not null)
        {
            image_Img_talentIcon.Sprite = ResourceManager.Load<Sprite>(IconRoot + talent.id.ToString(CultureInfo.InvariantCulture));
            // The native size comes from the sprite, so resizing is skipped when no picture was
            // loaded.
            if (image_Img_talentIcon.Sprite is not null) image_Img_talentIcon.SetNativeSize();
        }
        Fill(talent);
        // A tween still running on the canvas group, such as from a close just before, is stopped
        // so that it cannot work against the opening animation.
        if (PanelCanvasGroup is { } group) Engine.Tweens.Tweener.Kill(group);
        ShowPanelAnimation(() => SoundSystem.instance.Play(SoundDefine.REWARD));
        if (button_Btn_levelUpAd is not null)
        {
            // The button's children are chosen by position, so their order in the template
            // matters. With only chapter 1 unlocked the third child shows alone; from chapter 2 on
            // the first two show and the third is hidden.
            var children = button_Btn_levelUpAd.Node.Children;
            int chapter = playerData.curUnlockedChapter;
            if (children.Count > 0) children[0].SetActive(chapter > 1);
            if (children.Count > 1) children[1].SetActive(chapter > 1);
            if (children.Count > 2) children[2].SetActive(chapter < 2);
        }
    }

    private void Fill(TalentData t)
    {
        // Keeps the index into Texts within 0 to 5; for another id the texts and buttons stay as
        // they are.
        if (t.id is < 1 or > 6) return;
        var (name, des) = Texts[t.id - 1];
        Set(text_Txt_talentName, name);
        Set(text_Txt_talentDes, des);
        // Talent 6 has no old and new value to compare. Hiding the arrow hides both value texts
        // too, as they are its children, and confirm becomes the only button.
        if (t.id == 6)
        {
            Set(text_Txt_lvdes, "升到了最高级");
            image_Img_arrow?.Node.SetActive(false);
            Set(text_Txt_extra, "");
            button_Btn_confirm?.Node.SetActive(true);
            button_Btn_levelUpAd?.Node.SetActive(false);
            button_Btn_noThank?.Node.SetActive(false);
            return;
        }
        Set(text_Txt_lvdes, string.Format(CultureInfo.InvariantCulture, "升到了{0}级", t.level));
        // The popup is reused, so everything the talent 6 branch switches has to be switched back
        // here.
        image_Img_arrow?.Node.SetActive(true);
        button_Btn_confirm?.Node.SetActive(false);
        button_Btn_levelUpAd?.Node.SetActive(true);
        button_Btn_noThank?.Node.SetActive(true);
        // Talent 4 goes through StringFromNumber, talent 5 is shown as a percentage and talents 1
        // to 3 as plain numbers. For talent 5, a lastLvVal of 5 and an addVal of 7.5 read "5%" and
        // "7.5%".
        switch (t.id)
        {
            case 4:
                Set(text_Txt_val1, MyUtils.StringFromNumber(t.lastLvVal));
                Set(text_Txt_val2, MyUtils.StringFromNumber(t.addVal));
                Set(text_Txt_extra, "额外永久属性：+" + MyUtils.StringFromNumber(t.extraVal));
                break;
            case 5:
                Set(text_Txt_val1, Plain(t.lastLvVal) + "%");
                Set(text_Txt_val2, Plain(t.addVal) + "%");
                Set(text_Txt_extra, string.Format(CultureInfo.InvariantCulture, "额外永久增加：+{0}%", Plain(t.extraVal)));
                break;
            default:
                Set(text_Txt_val1, Plain(t.lastLvVal));
                Set(text_Txt_val2, Plain(t.addVal));
                Set(text_Txt_extra, string.Format(CultureInfo.InvariantCulture, "额外永久属性：+{0}", Plain(t.extraVal)));
                break;
        }
    }

    public void OnAdReward(ERewardType type)
    {
        // The callback also reports grants meant for other panels, hence the type test; the
        // ActiveSelf test ignores a grant that arrives while the popup is hidden.
        if (type != ERewardType.Talentstrengthen || talentData is null || !Node.ActiveSelf) return;
        // Sets the flag on the same object that was passed to OnEnter, so the holder of that
        // talent sees it. The extra value itself is not applied here.
        talentData.isWatchAd = true;
        OnExit();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit() => HidePanelAnimation(null);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system: 2.5 gives "2.5",
    /// never "2,5".
    /// </summary>
    public static string Plain(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
