using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

/// <summary>One sprite of an atlas file; x and y from the texture's top left, border = left, bottom, right, top.</summary>
public sealed class AtlasRegion
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("w")] public int W { get; set; }
    [JsonPropertyName("h")] public int H { get; set; }
    [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
    [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
    [JsonPropertyName("ppu")] public float Ppu { get; set; } = 100f;
    [JsonPropertyName("border")] public int[] Border { get; set; } = [0, 0, 0, 0];
}
