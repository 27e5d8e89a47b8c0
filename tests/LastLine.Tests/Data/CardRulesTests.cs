using LastLine.Data;

namespace LastLine.Tests.Data;

/// <summary>The card rules shared by the card pick, the encounter and the HUD, on the shipped skill table.</summary>
public sealed class CardRulesTests : GameTestBase
{
    private SkillData Row(int id) => DataManager.instance.GetSkillData(id) ?? throw new InvalidOperationException("no card " + id);

    [Theory]
    // base cards with an enhanced row right after them, from the second chapter on
    [InlineData(9101, 2, 9102)]
    [InlineData(9103, 3, 9104)]
    [InlineData(9105, 2, 9106)]
    [InlineData(9110, 2, 9111)]
    [InlineData(9112, 2, 9113)]
    [InlineData(9114, 2, 9115)]
    [InlineData(9211, 2, 9212)]
    // chapter 1 is never offered one
    [InlineData(9101, 1, 0)]
    // the next row is a base card, or an enhanced card of another base (9215 → 9216 improves nothing)
    [InlineData(9107, 2, 0)]
    [InlineData(9215, 2, 0)]
    // an enhanced card has no further version; past the last enhanceable id nothing is looked up
    [InlineData(9102, 2, 0)]
    [InlineData(9223, 2, 0)]
    public void The_enhanced_version_is_the_next_row_that_improves_the_clicked_card(int id, int unlockedChapter, int expected)
    {
        StartGameData();
        var enhanced = CardRules.GetEnhanced(Row(id), unlockedChapter, DataManager.instance.GetSkillData);
        Assert.Equal(expected, enhanced?.skill_ID ?? 0);
    }

    [Fact]
    public void A_missing_next_row_means_no_enhanced_version()
    {
        var card = new SkillData { skill_ID = 9200 };
        Assert.Null(CardRules.GetEnhanced(card, 5, static _ => null));
    }

    [Theory]
    [InlineData(9101, "Res/Textures/Skills/skill_icon_9101")]
    [InlineData(9102, "Res/Textures/Skills/skill_icon_9101")]
    [InlineData(9115, "Res/Textures/Skills/skill_icon_9114")]
    [InlineData(9212, "Res/Textures/Skills/skill_icon_9211")]
    // 9216 is marked enhanced but improves no card: it shows its own icon
    [InlineData(9216, "Res/Textures/Skills/skill_icon_9216")]
    public void A_card_shows_its_own_icon_or_its_base_cards(int id, string path)
    {
        StartGameData();
        Assert.Equal(path, CardRules.IconPath(Row(id)));
    }

    [Fact]
    public void Taken_cards_keep_out_themselves_and_the_base_of_an_enhanced_card()
    {
        StartGameData();
        var candidates = new List<SkillData>();
        DataManager.instance.HandleSkillList(candidates);
        int before = candidates.Count;
        CardRules.RemoveTaken(candidates, [Row(9102), null, Row(9207), Row(9216)]);
        var ids = candidates.Select(c => c.skill_ID).ToHashSet();
        Assert.DoesNotContain(9101, ids);
        Assert.DoesNotContain(9207, ids);
        Assert.Contains(9208, ids);
        Assert.Equal(before - 2, candidates.Count);
    }
}
