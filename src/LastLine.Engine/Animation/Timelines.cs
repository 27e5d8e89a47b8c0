using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>How a key eases into the next one.</summary>
internal enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>The bone property a bone timeline drives.</summary>
internal enum BoneProperty : byte { Rotate, Translate, Scale }

/// <summary>Key times with the curve leaving each key; shared by every timeline kind.</summary>
internal abstract class KeyedTimeline
{
    public float[] Times = [];
    public CurveKind[] Curves = [];
    public float[] Bezier = []; // four control values per key: x1, y1, x2, y2

    /// <summary>The key at or before <paramref name="t"/>, or -1 when t is before the first key.</summary>
    public int KeyAt(float t)
    {
        var times = Times;
        if (times.Length == 0 || t < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Blend factor from key <paramref name="i"/> towards key i + 1 at time t (0 when there is no next key).</summary>
    public float Factor(int i, float t)
    {
        if (i + 1 >= Times.Length) return 0;
        float t0 = Times[i], t1 = Times[i + 1];
        if (t1 <= t0) return 1;
        float u = (t - t0) / (t1 - t0);
        switch (Curves[i])
        {
            case CurveKind.Stepped: return 0;
            case CurveKind.Bezier: return SolveBezier(Bezier[i * 4], Bezier[i * 4 + 1], Bezier[i * 4 + 2], Bezier[i * 4 + 3], u);
            default: return u;
        }
    }

    /// <summary>y of the cubic from (0,0) to (1,1) with control points (x1,y1), (x2,y2) where its x is u.</summary>
    private static float SolveBezier(float x1, float y1, float x2, float y2, float u)
    {
        float lo = 0, hi = 1, s = u;
        for (int k = 0; k < 20; k++)
        {
            float x = Cubic(x1, x2, s);
            if (MathF.Abs(x - u) < 1e-5f) break;
            if (x < u) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(y1, y2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        float inv = 1 - s;
        return 3 * inv * inv * s * p1 + 3 * inv * s * s * p2 + s * s * s;
    }
}

/// <summary>Rotation (degrees added to the setup rotation), translation (added to the setup position) or scale
/// (multiplying the setup scale) of one bone.</summary>
internal sealed class BoneTimeline : KeyedTimeline
{
    public BoneProperty Property;
    public int Bone;
    public float[] A = [];
    public float[] B = [];

    public void Sample(float t, out float a, out float b)
    {
        int i = KeyAt(t);
        if (i < 0) { a = A[0]; b = B[0]; return; }
        float f = Factor(i, t);
        if (f == 0) { a = A[i]; b = B[i]; return; }
        a = A[i] + (A[i + 1] - A[i]) * f;
        b = B[i] + (B[i + 1] - B[i]) * f;
    }
}

/// <summary>The colour of one slot.</summary>
internal sealed class SlotColorTimeline : KeyedTimeline
{
    public int Slot;
    public Color[] Colors = [];

    public Color Sample(float t)
    {
        int i = KeyAt(t);
        if (i < 0) return Colors[0];
        float f = Factor(i, t);
        return f == 0 ? Colors[i] : Color.Lerp(Colors[i], Colors[i + 1], f);
    }
}

/// <summary>The attachment a slot shows (always stepped); before its first key it changes nothing.</summary>
internal sealed class SlotAttachmentTimeline : KeyedTimeline
{
    public int Slot;
    public string?[] Names = [];

    public bool Sample(float t, out string? name)
    {
        int i = KeyAt(t);
        if (i < 0) { name = null; return false; }
        name = Names[i];
        return true;
    }
}
