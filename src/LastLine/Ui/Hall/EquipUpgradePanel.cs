using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// What the shield and the jade upgrade share: an account-wide level from 0 to <see cref="MaxLevel"/> that is
/// paid with fragments and a currency. The popup shows the values now and after the next level and the prices;
/// an upgrade that cannot be paid changes nothing and says why, and the fragments are taken only after the
/// currency was paid.
/// </summary>
public abstract class EquipUpgradePanel : BasePanel
{
    public const int MaxLevel = 25;
    public const string MaxLevelTips = "已满级";

    public UiText? text_txt_title;
    public UiButton? button_Btn_close;
    public UiText? text_Txt_lvIcon;
    public UiText? text_Txt_lv;
    public UiText? text_Txt_lv_next;
    public UiText? text_Txt_atk;
    public UiText? text_Txt_atkNext;
    public UiImage? image_Img_arrow;
    public UiImage? image_Img_arrow2;
    public UiText? text_Txt_hp;
    public UiText? text_Txt_nextHp;
    public UiText? text_Txt_heal;
    public UiText? text_Txt_nextHeal;
    public UiText? text_Txt_nextHeal_1;
    public UiButton? button_Btn_levelUp;
    public UiText? text_Txt_cost;

    protected PlayerData? playerData;

    protected PlayerData Record => playerData ??= PlayerDataManager.instance.playerData;

    protected override void OnCreated()
    {
        text_txt_title = Text("ImgTop/txt_title");
        button_Btn_close = Node.Find("Btn_close")?.GetComponent<UiButton>();
        text_Txt_lvIcon = Text("Imgicon/Txt_lvIcon");
        text_Txt_lv = Text("Txt_lv");
        text_Txt_lv_next = Text("Txt_lv_next");
        text_Txt_atk = Text("Txt_atk");
        text_Txt_atkNext = Text("Txt_atkNext");
        image_Img_arrow = Node.Find("Img_arrow")?.GetComponent<UiImage>();
        image_Img_arrow2 = Node.Find("Img_arrow/Img_arrow2")?.GetComponent<UiImage>();
        text_Txt_hp = Text("Txt_hp");
        text_Txt_nextHp = Text("Txt_nextHp");
        text_Txt_heal = Text("Txt_heal");
        text_Txt_nextHeal = Text("Txt_nextHeal");
        text_Txt_nextHeal_1 = Text("Txt_nextHeal_1");
        button_Btn_levelUp = Node.Find("Btn_levelUp")?.GetComponent<UiButton>();
        text_Txt_cost = Text("Btn_levelUp/Txt_cost");
        if (button_Btn_close is null || text_Txt_lvIcon is null || text_Txt_lv is null || text_Txt_lv_next is null || text_Txt_atk is null
            || text_Txt_atkNext is null || text_Txt_hp is null || text_Txt_nextHp is null || text_Txt_nextHeal_1 is null
            || button_Btn_levelUp is null || text_Txt_cost is null)
            MyDebuger.LogError(GetType().Name + " 模板缺少子物体 (Btn_close, Imgicon/Txt_lvIcon, Txt_lv, Txt_lv_next, Txt_atk, Txt_atkNext, Txt_hp, Txt_nextHp, Txt_nextHeal_1, Btn_levelUp/Txt_cost)");
        button_Btn_close?.OnClick.AddListener(OnBtn_closeClicked);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(OnBtn_closeClicked);
        button_Btn_levelUp?.OnClick.AddListener(OnBtn_levelUpClicked);
    }

    private UiText? Text(string path) => Node.Find(path)?.GetComponent<UiText>();

    public override void OnEnter(object? obj)
    {
        playerData = PlayerDataManager.instance.playerData;
        ShowPanelAnimation(null);
        SetUI();
    }

    public override void OnPause() => HidePanelAnimation(null);

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => HidePanelAnimation(null);

    /// <summary>Closes the popup: the top of its layer is popped (only while it is that top).</summary>
    public void OnBtn_closeClicked()
    {
        if (!this.PopIfOnTop()) OnExit();
    }

    /// <summary>Fragments for the next level: ceil(2 · L² + 10).</summary>
    public static int CalStrengthenCost(int level)
    {
        double l = Math.Max(level, 0);
        return (int)Math.Min(Math.Ceiling(2 * l * l + 10), int.MaxValue);
    }

    /// <summary>Computes the prices of the next level and fills every text.</summary>
    public abstract void SetUI();

    /// <summary>The upgrade: level check, fragment check, currency payment, then the new level.</summary>
    public abstract void OnBtn_levelUpClicked();

    protected static string Num(float value) => MyUtils.StringFromNumber(value);

    protected static string Lv(int level) => "Lv." + level.ToString(CultureInfo.InvariantCulture);

    protected static void Set(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    /// <summary>
    /// Raises a level through its bindable copy, so that everything listening (the equipment page's button and
    /// stat lines) hears it, and keeps the plain field in step even when nobody listens. A bindable copy that
    /// drifted from the plain field is brought back first, so the change is always told.
    /// </summary>
    protected static void RaiseLevel(BindableProperty<int> bind, ref int plain)
    {
        int next = plain + 1;
        if (bind.Value != plain) bind.Value = plain;
        bind.Value = next;
        plain = next;
    }

    protected static void Toast(string text) => BattleDialogs.ShowTips(text);
}
