using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Content;

/// <summary>
/// What a loader gets for one request: the normalised logical path, a way to find the files that belong to it
/// (always inside the content root) and a way to report a broken file. A loader that returns null without
/// calling <see cref="Fail"/> means "not there"; the manager then logs the miss.
/// </summary>
public sealed class ContentLoadContext
{
    internal ContentLoadContext(ContentManager content, string path, Type assetType)
    {
        Content = content;
        Path = path;
        AssetType = assetType;
    }

    public ContentManager Content { get; }

    /// <summary>Normalised logical path, without extension ("Res/Textures/icon_coin").</summary>
    public string Path { get; }

    /// <summary>The type that was asked for.</summary>
    public Type AssetType { get; }

    internal bool Failed { get; private set; }

    /// <summary>Full path of <see cref="Path"/> + <paramref name="extension"/> when that file exists inside the root.</summary>
    public string? FindFile(string extension) => Content.ResolveFile(Path + extension);

    /// <summary>Marks the request failed when the loader wrote its own error line.</summary>
    public void MarkFailed() => Failed = true;

    /// <summary>Reports a file that exists but cannot be used; one error line naming the path.</summary>
    public void Fail(string message)
    {
        Failed = true;
        Log.Error($"Content \"{Path}\" ({AssetType.Name}): {message}");
    }
}
