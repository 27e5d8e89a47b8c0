namespace LastLine.Bake.Atlases;

/// <summary>Where one sprite went: page number and its top-left corner on that page.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);
