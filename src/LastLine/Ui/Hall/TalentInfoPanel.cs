/*
 * Shows one talent as a popup: title, level, current value line and icon. OnCreated finds the
 * nodes once and wires both buttons to Close; OnEnter takes the talent as its argument and fills
 * the texts, with Describe building the value line. Texts and icon are written in OnEnter alone,
 * so coming back through OnResume shows what was there before.
 */
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// The detail of one talent, pushed on the front layer when its icon is tapped: its level and what it gives now.
/// Viewing a talent changes nothing of it: the values shown are worked out on a copy.
/// </summary>
public sealed class TalentInfoPanel : BasePanel
{
    public const string TemplatePath = "Res/Prefabs/UI/Hall/TalentInfoPanel";

    private UiText? text_txt_title;
    private UiButton? button_Btn_close;
    private UiButton? button_Btn_bg;
    private UiText? text_txt_playerLevel;
    private UiText? text_txt_playeratk;

    public UiImage? Icon;
    /// <summary>
    /// Icons in talent id order. Ids start at 1, so talent 1 uses entry 0.
    /// </summary>
    public List<Sprite> Sprites = new();

    public TalentData? talentData;
    private PlayerData? playerData;

    protected override void OnCreated()
    {
        text_txt_title = Node.Find("Img_Top/txt_title")?.GetComponent<UiText>();
        button_Btn_close = Node.Find("Btn_close")?.GetComponent<UiButton>();
        button_Btn_bg = Node.GetComponent<UiButton>();
        text_txt_playerLevel = Node.Find("PlayerGroup/iconStar/txt_playerLevel")?.GetComponent<UiText>();
        text_txt_playeratk = Node.Find("PlayerGroup/bg/txt_playeratk")?.GetComponent<UiText>();
        if (text_txt_title is null || button_Btn_close is null || text_txt_playerLevel is null || text_txt_playeratk is null || Icon is null)
            MyDebuger.LogError("TalentInfoPanel 模板缺少标题、关闭按钮、等级、数值或图标");
        button_Btn_close?.OnClick.AddListener(Close);
        button_Btn_bg?.OnClick.AddListener(Close);
    }

    private static void Close() => UIPanelManager.instance.PopPanel(UIPanelLayer.Front);

    public override void OnEnter(object? obj)
    {
        playerData = PlayerDataManager.instance.playerData;
        talentData = obj as TalentData;
        // Runs before the argument check, so even a wrong argument gives a visible panel that the
        // player can close.
        ShowPanelAnimation(null);
        if (talentData is null)
        {
            MyDebuger.LogError("天赋详情的参数不是天赋: " + (obj?.GetType().Name ?? "null"));
            return;
        }
        var t = talentData;
        Set(text_txt_title, t.name ?? "");
        Set(text_txt_playerLevel, t.level.ToString(CultureInfo.InvariantCulture) + "级");
        Set(text_txt_playeratk, Describe(t));
        // Talent 6 is only on or off, so this replaces the level text set above: level 1 reads
        // "开启" instead of "1级".
        if (t.id == 6) Set(text_txt_playerLevel, t.level > 0 ? "开启" : "未开启");
        // An id outside the list, or an empty entry, keeps the icon the template came with.
        if (Icon is not null && t.id >= 1 && t.id <= Sprites.Count && Sprites[t.id - 1] is { } sprite)
        {
            Icon.Sprite = sprite;
            Icon.SetNativeSize();
        }
    }

    /// <summary>The value line of a talent, from its level, without changing the talent.</summary>
    public static string Describe(TalentData talent)
    {
        // Read from the original because the copy below is not given this flag.
        bool extra = talent.isWatchAd;
        // CalTalentLevelUpData writes its results into the talent it is given, so it gets a copy
        // and the player's record stays as it was.
        var t = new TalentData(talent.id, talent.level, talent.lastLvVal, talent.addVal, talent.extraVal) { name = talent.name };
        MyUtils.CalTalentLevelUpData(t);
        string name = t.name ?? "";
        switch (t.id)
        {
            case >= 1 and <= 4:
                // With the flag set, the total comes first and the extra part in brackets: addVal
                // 10 and extraVal 5 read as +15(+5). Without it, addVal stands alone.
                return extra
                    ? name + " +" + MyUtils.StringFromNumber(t.addVal + t.extraVal) + "(+" + MyUtils.StringFromNumber(t.extraVal) + ")"
                    : string.Format(CultureInfo.InvariantCulture, "{0} +{1}", name, RewardPanel.Plain(t.addVal));
            case 5:
                return extra
                    ? name + " +" + MyUtils.StringFromNumber(t.addVal + t.extraVal) + "%(+" + MyUtils.StringFromNumber(t.extraVal) + "%)"
                    : name + " +" + MyUtils.StringFromNumber(t.addVal) + "%";
            case 6:
                return t.level > 0 ? "开局时选择技能：开启" : "开局时选择技能：未开启";
            default:
                return "";
        }
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => HidePanelAnimation(null);

    private static void Set(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
