using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using Component = LastLine.Engine.Scenes.Component;

namespace LastLine.Engine.Tests.UI;

/// <summary>A runtime with a screen canvas and helpers to build UI nodes and drive the pointer.</summary>
public sealed class UiFixture
{
    public UiFixture()
    {
        T = new TestRuntime();
        // layout tests reckon in the estimate's round sizes (a CJK glyph one font size wide, a line 1.2 of it);
        // the font metrics have tests of their own
        T.Runtime.Ui.TextMeasurer = new EstimatedTextMeasurer();
        CanvasNode = T.Scene.CreateNode("Canvas");
        Canvas = CanvasNode.AddComponent<UiCanvas>();
        T.Host.CollectDraws = true;
    }

    public TestRuntime T { get; }
    public Node CanvasNode { get; }
    public UiCanvas Canvas { get; }
    public UiSystem Ui => T.Runtime.Ui;
    public DrawList Draws => T.Host.Draws;

    /// <summary>A UI node with a rectangle: anchors, pivot, position, size.</summary>
    public UiRect Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var n = new Node(name);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Size = size;
        r.Position = position;
        n.SetParent(parent);
        return r;
    }

    /// <summary>A centred rectangle of the size at the position (relative to the parent's centre).</summary>
    public UiRect Box(Node parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public UiImage Image(Node parent, string name, Vector2 position, Vector2 size)
    {
        var r = Box(parent, name, position, size);
        return r.Node.AddComponent<UiImage>();
    }

    public UiButton Button(Node parent, string name, Vector2 position, Vector2 size)
    {
        var img = Image(parent, name, position, size);
        return img.Node.AddComponent<UiButton>();
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void Press(Vector2 screen) { T.Runtime.Input.SetPointer(screen, true); Step(); }
    public void MoveTo(Vector2 screen) { T.Runtime.Input.SetPointer(screen, true); Step(); }
    public void Release(Vector2 screen) { T.Runtime.Input.SetPointer(screen, false); Step(); }

    public void Tap(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>Press, move in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release(to);
    }

    /// <summary>The centre of a rectangle on the screen.</summary>
    public static Vector2 Center(UiRect r) => r.ScreenRect.Center;

    public static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }
}

internal static class UiTestExtensions
{
    public static UiRect Rect(this Component c) => c.Node.GetComponent<UiRect>()!;
}
