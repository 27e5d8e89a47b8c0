namespace LastLine.Bake.Art;

public static class CardArt
{
    public static IEnumerable<GeneratedSvg> Generate() { yield break; }
}
