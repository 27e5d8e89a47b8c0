namespace LastLine.Engine.Animation;

/// <summary>A key of a state's value track: the value at a time (seconds from the state's start).</summary>
public sealed class SpriteAnimatorKey
{
    public float Time;
    public float Value;

    public SpriteAnimatorKey() { }

    public SpriteAnimatorKey(float time, float value) { Time = time; Value = value; }

    /// <summary>The track's value at <paramref name="time"/>: linear between keys, held before the first and after the last.</summary>
    public static float Evaluate(List<SpriteAnimatorKey> keys, float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / span;
        }
        return keys[^1].Value;
    }
}
