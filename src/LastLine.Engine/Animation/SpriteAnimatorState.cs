using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// One state of a sprite animator: frames shown at <see cref="FrameRate"/> (looping or holding the last), and
/// optional value tracks (alpha, uniform scale, rotation in degrees) keyed in seconds. A state without frames
/// leaves the sprite as it is; an empty track leaves its value alone.
/// </summary>
public sealed class SpriteAnimatorState
{
    public string Name = "";
    public List<Sprite> Frames = new();
    public float FrameRate = 12f;
    public bool Loop = true;
    public List<SpriteAnimatorKey> Alpha = new();
    public List<SpriteAnimatorKey> Scale = new();
    public List<SpriteAnimatorKey> Rotation = new();

    /// <summary>Length of one run: the frames, or the longest track when it is longer.</summary>
    public float Length
    {
        get
        {
            float frames = FrameRate > 0 ? Frames.Count / FrameRate : 0;
            float tracks = 0;
            if (Alpha.Count > 0) tracks = Math.Max(tracks, Alpha[^1].Time);
            if (Scale.Count > 0) tracks = Math.Max(tracks, Scale[^1].Time);
            if (Rotation.Count > 0) tracks = Math.Max(tracks, Rotation[^1].Time);
            return Math.Max(frames, tracks);
        }
    }
}
