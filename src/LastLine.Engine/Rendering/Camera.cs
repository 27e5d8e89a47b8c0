using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Rendering;

/// <summary>
/// An orthographic world camera. At the reference size (1080×1920) one world unit is 100 pixels, so the view
/// is 10.8 × 19.2 units with <see cref="OrthographicSize"/> 9.6 (half the height). The camera looks at its
/// node's world position. The first active camera marked <see cref="IsMain"/> draws the world.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public float OrthographicSize { get; set; } = 9.6f;

    public Color Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    public bool IsMain { get; set; } = true;


    /// <summary>World to screen when no camera exists: the origin at the screen centre, 100 px per unit.</summary>
    public static Matrix3x2 DefaultWorldToScreen =>
        Matrix3x2.CreateScale(100f) * Matrix3x2.CreateTranslation(ReferenceWidth / 2, ReferenceHeight / 2);

    public float PixelsPerUnit => ReferenceHeight / 2 / OrthographicSize;

    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var p = Node.Position;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(PixelsPerUnit)
                * Matrix3x2.CreateTranslation(ReferenceWidth / 2, ReferenceHeight / 2);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => OrthographicSize * ReferenceWidth / ReferenceHeight;

    protected internal override void OnActivated() => Runtime.Drawables.Cameras.Add(this);

    protected internal override void OnDeactivated() => Runtime.Drawables.Cameras.Remove(this);
}
