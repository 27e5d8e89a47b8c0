using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>One row of the pause screen's list of the cards taken in this run: the card's icon, name and description.</summary>
public sealed class SkillItem : Component
{
    private UiText? txtName;
    private UiImage? imgIcon;
    private UiText? txtDes;

    /// <summary>The card the row shows.</summary>
    public SkillData? Card { get; private set; }

    public string? IconPath { get; private set; }

    protected override void OnCreated()
    {
        txtName = Node.Find("Txt_skill1Name")?.GetComponent<UiText>();
        imgIcon = Node.Find("Img_skill1Icon")?.GetComponent<UiImage>();
        txtDes = Node.Find("Txt_skill1Des")?.GetComponent<UiText>();
        if (txtName is null || imgIcon is null || txtDes is null)
            MyDebuger.LogError("SkillItem 模板缺少子物体 Txt_skill1Name / Img_skill1Icon / Txt_skill1Des");
        // the icon is a button that does nothing: it only gives the press feedback
        Node.Find("Img_skill1Icon")?.GetComponent<UiButton>()?.OnClick.AddListener(static () => { });
    }

    public void Show(SkillData card)
    {
        Card = card;
        if (txtName is not null) txtName.Text = card.skill_tips ?? "";
        if (txtDes is not null) txtDes.Text = card.skill_text ?? "";
        IconPath = CardRules.IconPath(card);
        if (imgIcon is null) return;
        var sprite = ResourceManager.Load<Sprite>(IconPath);
        if (sprite is null) MyDebuger.LogError("技能图标缺失 " + IconPath);
        imgIcon.Sprite = sprite;
        if (sprite is not null) imgIcon.SetNativeSize();
    }
}
