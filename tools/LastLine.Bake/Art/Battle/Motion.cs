using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The motion of one clip as functions of its progress u (0..1), by bone and timeline. A kind starts from a shared
/// motion and replaces single bones before the motion is sampled into the clip's keys.
/// </summary>
public sealed class Motion
{
    readonly Dictionary<(string Bone, string Timeline), Func<double, (double A, double B)>> lines = new();
    readonly List<(string Bone, string Timeline)> order = [];

    void Set(string bone, string timeline, Func<double, (double, double)> f)
    {
        if (!lines.ContainsKey((bone, timeline))) order.Add((bone, timeline));
        lines[(bone, timeline)] = f;
    }

    public Motion Rot(string bone, Func<double, double> angle)
    {
        Set(bone, "rotate", u => (angle(u), 0));
        return this;
    }

    public Motion Rot(string bone, double angle) => Rot(bone, _ => angle);

    public Motion Move(string bone, Func<double, (double X, double Y)> offset)
    {
        Set(bone, "translate", u => offset(u));
        return this;
    }

    public Motion Size(string bone, Func<double, (double X, double Y)> scale)
    {
        Set(bone, "scale", u => scale(u));
        return this;
    }

    public Motion Drop(string bone, string timeline)
    {
        lines.Remove((bone, timeline));
        order.Remove((bone, timeline));
        return this;
    }

    public bool Has(string bone, string timeline) => lines.ContainsKey((bone, timeline));

    /// <summary>
    /// Turns <paramref name="bone"/> against its parents in <paramref name="chain"/>, so that it keeps the angle
    /// <paramref name="angle"/> to the figure however they turn (a shield held upright). Uses the chain's lines as
    /// they are now: call it after them.
    /// </summary>
    public Motion Keep(string bone, double angle, params string[] chain)
    {
        var parts = chain.Select(c => lines.TryGetValue((c, "rotate"), out var f) ? f : null).Where(f => f != null).ToList();
        return Rot(bone, u => angle - parts.Sum(f => f!(u).A));
    }

    /// <summary>Samples every line into the clip, at <paramref name="samples"/> + 1 even steps of progress.</summary>
    public RigClip WriteTo(RigClip clip, int samples = 16)
    {
        foreach (var (bone, timeline) in order)
        {
            var f = lines[(bone, timeline)];
            switch (timeline)
            {
                case "rotate": clip.Rotate(bone, u => f(u).A, samples); break;
                case "translate": clip.Translate(bone, u => f(u), samples); break;
                default: clip.Scale(bone, u => f(u), samples); break;
            }
        }
        return clip;
    }

    /// <summary>A sine wave over the clip: <paramref name="cycles"/> whole cycles, starting at <paramref name="phase"/> (in turns).</summary>
    public static Func<double, double> Wave(double centre, double amplitude, double cycles = 1, double phase = 0) =>
        u => centre + amplitude * Math.Sin(2 * Math.PI * (u * cycles + phase));

    /// <summary>
    /// A curve through (u, value) points, eased between them (smooth at every point), flat before the first and
    /// after the last.
    /// </summary>
    public static Func<double, double> Curve(params (double U, double V)[] pts)
    {
        var p = pts.OrderBy(x => x.U).ToArray();
        return u =>
        {
            if (u <= p[0].U) return p[0].V;
            for (var i = 1; i < p.Length; i++)
            {
                if (u > p[i].U) continue;
                var t = (u - p[i - 1].U) / Math.Max(p[i].U - p[i - 1].U, 1e-9);
                t = t * t * (3 - 2 * t);
                return p[i - 1].V + (p[i].V - p[i - 1].V) * t;
            }
            return p[^1].V;
        };
    }
}
