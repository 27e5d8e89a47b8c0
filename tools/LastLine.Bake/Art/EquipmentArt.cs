namespace LastLine.Bake.Art;

public static class EquipmentArt
{
    public static IEnumerable<GeneratedSvg> Generate() { yield break; }
}
