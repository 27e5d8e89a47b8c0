using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>What a pointer handler is told. One instance is reused from event to event: read it, do not keep it.</summary>
public sealed class UiPointerEvent
{
    /// <summary>Pointer position in screen space (reference pixels, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Scroll wheel movement (scroll events).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The node the pointer hit (the graphic's node, which may be below the handler's node).</summary>
    public Node? HitNode { get; internal set; }

    /// <summary>True while a drag is going on.</summary>
    public bool Dragging { get; internal set; }
}
