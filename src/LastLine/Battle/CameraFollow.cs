using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Battle;

/// <summary>
/// The battle camera: follows the hero sideways while the battle is in play, and leapfrogs the two road tiles of
/// the chapter's background set so that the road never ends, whichever way the hero walks. Chapters below 12 use
/// the first set, the others the second.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>From this chapter on the second background set is shown.</summary>
    public const int SecondSetChapter = 12;

    /// <summary>The first background set (chapters below 12).</summary>
    public Node? Bg1;

    /// <summary>The second background set (chapter 12 on).</summary>
    public Node? Bg2;

    public SpriteRenderer? Chapter1background1;
    public SpriteRenderer? Chapter1background2;
    public SpriteRenderer? Chapter12background1;
    public SpriteRenderer? Chapter12background2;

    /// <summary>The tile pair in use (none before the first <see cref="ResetPos"/>).</summary>
    public SpriteRenderer? background1;
    public SpriteRenderer? background2;

    /// <summary>The width of one tile.</summary>
    public float backgroundWidth;

    /// <summary>The followed node (the hero).</summary>
    public Node? Target;

    public PlayerData? m_playerData;

    /// <summary>The camera's position when it was created.</summary>
    public Vector3 originPos;

    // where each tile stood when the scene was built, so that a new battle starts on an unbroken road
    private readonly Dictionary<SpriteRenderer, Vector3> _tileOrigins = new();

    protected override void OnCreated()
    {
        originPos = Node.Position;
    }

    protected override void OnStarted()
    {
        foreach (var tile in new[] { Chapter1background1, Chapter1background2, Chapter12background1, Chapter12background2 })
            if (tile is not null) _tileOrigins[tile] = tile.Node.LocalPosition;
    }

    /// <summary>Follows <paramref name="heroTra"/> from now on.</summary>
    public void SetTra(Node? heroTra) => Target = heroTra;

    /// <summary>
    /// Back to the start of a battle: the camera at its first position, the background set of the chapter being
    /// played shown (the other hidden) with its tiles where the scene placed them, and the tile width taken
    /// from the first tile's picture.
    /// </summary>
    public void ResetPos()
    {
        Node.Position = originPos;
        m_playerData = PlayerDataManager.instance.playerData;
        bool second = m_playerData.curPlayChapter >= SecondSetChapter;
        background1 = second ? Chapter12background1 : Chapter1background1;
        background2 = second ? Chapter12background2 : Chapter1background2;
        Bg1?.SetActive(!second);
        Bg2?.SetActive(second);
        RestoreTile(background1);
        RestoreTile(background2);

        backgroundWidth = background1?.Sprite is { } sprite ? sprite.Size.X / sprite.PixelsPerUnit : 0f;
        if (background1 is null || background2 is null || backgroundWidth <= 0)
        {
            Log.Error($"CameraFollow \"{Node.Path}\": the background set {(second ? 2 : 1)} lacks a tile or its picture; the road does not follow the camera.");
            background1 = background2 = null;
            backgroundWidth = 0;
        }
    }

    private void RestoreTile(SpriteRenderer? tile)
    {
        if (tile is not null && _tileOrigins.TryGetValue(tile, out var p)) tile.Node.LocalPosition = p;
    }

    protected override void OnLateFrame()
    {
        m_playerData ??= PlayerDataManager.instance.playerData;
        if (Target is { IsRemoved: false } target && Runtime.Clock.TimeScale != 0
            && m_playerData.gameState is GameState.Play or GameState.Tips)
        {
            var p = Node.Position;
            Node.Position = new Vector3(target.Position.X, p.Y, p.Z);
        }
        Leapfrog();
    }

    /// <summary>The four tile rules, tested in this order: a tile that the camera has walked past goes to the far side of the other.</summary>
    public void Leapfrog()
    {
        if (background1 is null || background2 is null) return;
        var b1 = background1.Node;
        var b2 = background2.Node;
        float cam = Node.Position.X;
        if (b1.Position.X > b2.Position.X && cam > b1.Position.X) MoveBeside(b2, b1, backgroundWidth);
        if (b2.Position.X > b1.Position.X && cam > b2.Position.X) MoveBeside(b1, b2, backgroundWidth);
        if (b1.Position.X < b2.Position.X && cam < b1.Position.X) MoveBeside(b2, b1, -backgroundWidth);
        if (b2.Position.X < b1.Position.X && cam < b2.Position.X) MoveBeside(b1, b2, -backgroundWidth);
    }

    // moves a tile to the other tile's x plus an offset, at the other tile's height and depth
    private static void MoveBeside(Node tile, Node other, float offset)
    {
        var o = other.Position;
        tile.Position = new Vector3(o.X + offset, o.Y, o.Z);
    }
}
