using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>
/// Makes a world object take the pointer: a box of <see cref="Size"/> world units around its node (moved by
/// <see cref="Offset"/>). When the pointer is not over the UI, the frontmost area (highest <see cref="Order"/>,
/// then the latest activated) under it receives the pointer events of its node's handlers.
/// </summary>
public sealed class WorldHitArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public int Order { get; set; }

    public bool Contains(Vector2 world)
    {
        var local = Node.InverseTransformPoint(world) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }

    protected internal override void OnActivated() => Node.Runtime!.Ui.Events.WorldAreas.Add(this);
    protected internal override void OnDeactivated() => Node.Runtime!.Ui.Events.WorldAreas.Remove(this);

    internal static Node? Hit(List<WorldHitArea> areas, Vector2 screen, Camera? cam)
    {
        var world = cam?.ScreenToWorld(screen) ?? Vector2.Transform(screen, Inverse(Camera.DefaultWorldToScreen));
        WorldHitArea? best = null;
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var a = areas[i];
            if (!a.IsActiveAndEnabled || !a.Contains(world)) continue;
            if (best is null || a.Order > best.Order) best = a;
        }
        return best?.Node;
    }

    private static Matrix3x2 Inverse(Matrix3x2 m) { Matrix3x2.Invert(m, out var inv); return inv; }
}
