using LastLine.Bake.Pipeline;

namespace LastLine.Tests.Art;

/// <summary>Where the repository and its baked files are, for the art tests.</summary>
public static class ArtPaths
{
    public static string Root { get; } = RepoRoot.Find(AppContext.BaseDirectory);

    public static string Full(string relative) => Path.Combine(Root, relative);
}
