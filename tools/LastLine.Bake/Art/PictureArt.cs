namespace LastLine.Bake.Art;

public static class PictureArt
{
    public static IEnumerable<GeneratedSvg> Generate() { yield break; }
}
