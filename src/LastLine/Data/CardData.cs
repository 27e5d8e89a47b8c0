namespace LastLine.Data;

/// <summary>Row of the card table "Card", which the game does not ship.</summary>
public sealed class CardData
{
    public int templateId;
}
