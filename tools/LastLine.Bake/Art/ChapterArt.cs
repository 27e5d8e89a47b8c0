namespace LastLine.Bake.Art;

public static class ChapterArt
{
    public static IEnumerable<GeneratedSvg> Generate() { yield break; }
}
