using System.Globalization;

namespace LastLine.Data;

/// <summary>
/// The card rules that the card pick, the encounter and the battle HUD share with the card manager: which
/// candidates a run's taken cards keep out, which row is the enhanced version of a card, and which icon a card
/// shows. The run rules by mode and gear are <see cref="MyUtils.FilterCardPool"/>.
/// </summary>
public static class CardRules
{
    public const string IconPrefix = "Res/Textures/Skills/skill_icon_";

    /// <summary>Icon of the heal offered by the encounter.</summary>
    public const string HealIcon = IconPrefix + "8000";

    /// <summary>The highest id whose next row may be its enhanced version.</summary>
    public const int LastEnhanceableId = 9222;

    /// <summary>The enhanced cards that show their base card's icon.</summary>
    private static readonly int[] BaseIconCards = [9102, 9104, 9106, 9111, 9113, 9115, 9212];

    /// <summary>
    /// Removes from <paramref name="candidates"/> every card that a taken card keeps out: the taken card's own id
    /// and, for a taken enhanced card, its base card. Empty entries of the taken list are skipped.
    /// </summary>
    public static void RemoveTaken(List<SkillData> candidates, IReadOnlyList<SkillData?>? taken)
    {
        if (taken is null) return;
        foreach (var card in taken)
        {
            if (card is null) continue;
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                int id = candidates[i].skill_ID;
                if (id == card.skill_ID || id == card.skill_intensify) candidates.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The enhanced version of <paramref name="card"/> that the card pick offers instead, or null: from the second
    /// chapter on, the next row of the table when it is an enhanced card that improves exactly this one.
    /// </summary>
    public static SkillData? GetEnhanced(SkillData card, int curUnlockedChapter, Func<int, SkillData?> getSkillData)
    {
        if (card.skill_ID > LastEnhanceableId || curUnlockedChapter <= 1) return null;
        var next = getSkillData(card.skill_ID + 1);
        return next is { skill_enhance: 1 } && next.skill_intensify == card.skill_ID ? next : null;
    }

    /// <summary>The sprite path of a card's icon: its own id, or its base card's for the enhanced cards that share it.</summary>
    public static string IconPath(SkillData card)
    {
        int id = card.skill_ID;
        if (card.skill_intensify != 0 && Array.IndexOf(BaseIconCards, id) >= 0) id = (int)card.skill_intensify;
        return IconPrefix + id.ToString(CultureInfo.InvariantCulture);
    }
}
