namespace LastLine.Engine.Content;

/// <summary>Loads one asset type; returns null when the asset is not there (see <see cref="ContentLoadContext"/>).</summary>
public delegate object? ContentLoader(ContentLoadContext context);
