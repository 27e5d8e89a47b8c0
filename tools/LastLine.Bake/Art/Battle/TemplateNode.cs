using System.Text.Json;
using System.Text.Json.Nodes;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// A node of an object template (docs/templates.md) as the battle generators write them: name, position,
/// rotation, scale, components with their fields, children. Field values are plain numbers, texts, booleans,
/// arrays and objects; "res:" and "@" references are texts.
/// </summary>
public sealed class TemplateNode(string name)
{
    public string Name { get; } = name;
    public bool Active { get; set; } = true;
    public (double X, double Y)? Position { get; set; }
    public double Rotation { get; set; }
    public (double X, double Y)? Scale { get; set; }
    public List<(string Type, JsonObject Fields)> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    public TemplateNode At(double x, double y)
    {
        Position = (x, y);
        return this;
    }

    public TemplateNode Turned(double degrees)
    {
        Rotation = degrees;
        return this;
    }

    public TemplateNode Sized(double x, double y)
    {
        Scale = (x, y);
        return this;
    }

    /// <summary>
    /// Adds an engine component; <paramref name="fields"/> is an anonymous object or a dictionary of field values.
    /// Template field names are spelled as the engine's members (PascalCase): the anonymous objects' camelCase
    /// names get their first letter raised.
    /// </summary>
    public TemplateNode With(string type, object fields)
    {
        var node = JsonSerializer.SerializeToNode(fields, EngineNames) as JsonObject ?? throw new ArgumentException("fields must be an object");
        Components.Add((type, node));
        return this;
    }

    private static readonly JsonSerializerOptions EngineNames = new() { PropertyNamingPolicy = new RaiseFirstLetter() };

    private sealed class RaiseFirstLetter : JsonNamingPolicy
    {
        public override string ConvertName(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
    }

    public TemplateNode Child(TemplateNode child)
    {
        Children.Add(child);
        return this;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (!Active) o["active"] = false;
        if (Position is { } p) o["position"] = new JsonArray(R(p.X), R(p.Y));
        if (Rotation != 0) o["rotation"] = R(Rotation);
        if (Scale is { } s) o["scale"] = new JsonArray(R(s.X), R(s.Y));
        if (Components.Count > 0)
            o["components"] = new JsonArray(Components.Select(c => (JsonNode)new JsonObject { ["type"] = c.Type, ["fields"] = c.Fields.DeepClone() }).ToArray());
        if (Children.Count > 0) o["children"] = new JsonArray(Children.Select(c => (JsonNode)c.ToJson()).ToArray());
        return o;
    }

    static double R(double v) => Math.Round(v, 4);

    static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string Write() => ToJson().ToJsonString(Options) + "\n";

    /// <summary>A colour as the templates write it: "#rrggbbaa".</summary>
    public static string Rgba(string rgb, double alpha = 1) => rgb + ((int)Math.Round(Math.Clamp(alpha, 0, 1) * 255)).ToString("x2");
}
