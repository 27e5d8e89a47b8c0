using System.Numerics;

namespace LastLine.Engine.Rendering;

/// <summary>
/// Fits the 1080×1920 reference canvas into a window of any size, keeping its aspect: the largest scale at
/// which it fits, centred, with bars on the two sides that are too long.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float refWidth = Camera.ReferenceWidth, float refHeight = Camera.ReferenceHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float s = Math.Min(windowWidth / refWidth, windowHeight / refHeight);
        return new Letterbox(s, (windowWidth - refWidth * s) / 2f, (windowHeight - refHeight * s) / 2f, windowWidth, windowHeight);
    }

    /// <summary>Screen space (reference pixels, y up) to window pixels (y down).</summary>
    public Vector2 ToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (Camera.ReferenceHeight - screen.Y) * Scale);

    /// <summary>Window pixels (y down) to screen space (reference pixels, y up).</summary>
    public Vector2 ToScreen(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Camera.ReferenceHeight - (window.Y - OffsetY) / Scale);

    /// <summary>True when a window pixel lies on the canvas rather than on a bar.</summary>
    public bool IsInside(Vector2 window)
    {
        var s = ToScreen(window);
        return s.X >= 0 && s.X <= Camera.ReferenceWidth && s.Y >= 0 && s.Y <= Camera.ReferenceHeight;
    }
}
