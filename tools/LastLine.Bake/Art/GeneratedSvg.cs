namespace LastLine.Bake.Art;

/// <summary>One SVG made by a generator: its logical sprite path and its text.</summary>
public sealed record GeneratedSvg(string Name, string Text);
