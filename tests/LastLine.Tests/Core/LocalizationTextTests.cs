/*
 * Checks how a LocalizationText drives the UiText on its own node, once on a packaged start-screen
 * label and once on a node built by hand. The second test is one running sequence: its assertions
 * rely on the ids, format and language left by the steps before them.
 */
using LastLine.Core;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class LocalizationTextTests
{
    [Fact]
    public void A_text_whose_id_comes_with_its_template_shows_at_once()
    {
        using var h = new GameHarness();
        var label = h.Find("StartCanvas/Btn_start/Txt_start")!.GetComponent<UiText>()!;
        Assert.Equal("开始游戏", label.Text);
    }

    [Fact]
    public void Ids_fill_the_format_in_order_id_0_changes_nothing_and_a_language_switch_refreshes()
    {
        using var h = new GameHarness();
        var node = h.ActiveScene.CreateNode("Txt_tips");
        var text = node.AddComponent<UiText>();
        var loc = node.AddComponent<LocalizationText>();
        Assert.Equal("", text.Text);

        loc.SetId([LanguageDefine.FAIL_TITLE, LanguageDefine.FAIL_TIPS], "{0}：{1}");
        Assert.Equal("挑战失败：强化装备后再来挑战吧", text.Text);
        // Id 0 must leave both the text and the stored ids alone, with or without a format, so the
        // language switch below still has the two ids and their own format to refresh from.
        loc.SetId(0);
        loc.SetId(0, "{0}!");
        Assert.Equal("挑战失败：强化装备后再来挑战吧", text.Text);
        Assert.Equal([LanguageDefine.FAIL_TITLE, LanguageDefine.FAIL_TIPS], loc.id);

        LocalizationManager.CutLanguageType(LanguageType.English);
        Assert.Equal("Defeated：Upgrade your gear and try again", text.Text);

        node.SetActive(false);   // a hidden text does not listen
        LocalizationManager.CutLanguageType(LanguageType.Chinese);
        Assert.StartsWith("Defeated", text.Text);
        node.SetActive(true);    // shown again: refreshed at once
        Assert.StartsWith("挑战失败", text.Text);

        loc.SetId(LanguageDefine.SELECT_TITLE, "[{0}] {1}"); // more places than ids: shown plainly, no failure
        Assert.Equal("选择技能", text.Text);
    }
}
