/*
 * Turns a rig into the text of its JSON file, built by hand so that line breaks and member order
 * stay under control. Write emits the sections in a fixed order, Join puts their items on lines,
 * Obj builds the small objects and Clip the animations. Numbers pass through N and strings through
 * Quote. SkeletonBaker compares this text with the files on disk, so a change of spacing, order or
 * rounding here makes them count as differing until they are baked again.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LastLine.Bake.Skeletons;

/// <summary>
/// Writes a <see cref="Rig"/> as the game's skeleton file (docs/skeletons.md): one bone, slot, skin slot or clip
/// timeline per line, numbers rounded (positions to 0.0001 units, angles to 0.01°, times to 0.0001 s), so that
/// files stay small and their diffs readable. Values equal to the format's defaults are left out.
/// </summary>
public static class RigWriter
{
    public static string Write(Rig rig)
    {
        rig.Validate();
        var s = new StringBuilder();
        s.Append("{\n");

        s.Append("\"bones\": [\n");
        Join(s, rig.Bones, b =>
        {
            var o = new Obj().Str("name", b.Name);
            if (b.Parent != null) o.Str("parent", b.Parent);
            // The last argument is the default that a reader must assume when the member is
            // absent. The test follows rounding, so an x of 0.00004 is left out too.
            o.Num("x", b.X, 4, 0).Num("y", b.Y, 4, 0).Num("rotation", b.Rotation, 2, 0).Num("scaleX", b.ScaleX, 4, 1).Num("scaleY", b.ScaleY, 4, 1);
            return o.ToString();
        });
        s.Append("],\n");

        s.Append("\"slots\": [\n");
        Join(s, rig.Slots, slot =>
        {
            var o = new Obj().Str("name", slot.Name).Str("bone", slot.Bone);
            if (slot.Attachment != null) o.Str("attachment", slot.Attachment);
            if (slot.Color != null) o.Str("color", slot.Color);
            return o.ToString();
        });
        s.Append("],\n");

        s.Append("\"skins\": {\n");
        Join(s, rig.Skins.Where(k => k.Entries.Count > 0).ToList(), skin =>
        {
            var slots = new StringBuilder();
            // Slots follow the rig's draw order rather than the order of adding; within a slot the
            // attachments keep the order they were added in.
            var bySlot = skin.Entries.GroupBy(e => e.Slot).OrderBy(g => rig.Slots.FindIndex(x => x.Name == g.Key)).ToList();
            for (var i = 0; i < bySlot.Count; i++)
            {
                var atts = string.Join(", ", bySlot[i].Select(e => $"{Quote(e.Attachment)}: {Attachment(e.Picture)}"));
                slots.Append(i == 0 ? "" : ",\n").Append("  ").Append(Quote(bySlot[i].Key)).Append(": {").Append(atts).Append('}');
            }
            return $"{Quote(skin.Name)}: {{\n{slots}\n}}";
        });
        s.Append("},\n");

        s.Append("\"events\": {").Append(string.Join(", ", rig.EventNames.Select(e => $"{Quote(e)}: {{}}"))).Append("},\n");

        s.Append("\"aims\": [\n");
        Join(s, rig.Aims, a => new Obj().Str("name", a.Name).Str("bone", a.Bone).Str("target", a.Target)
            .Num("mix", a.Mix, 4, 1).Num("offset", a.Offset, 2, 0).ToString());
        s.Append("],\n");

        s.Append("\"animations\": {\n");
        Join(s, rig.Clips, clip => Clip(clip));
        s.Append("}\n}\n");
        return s.ToString();
    }

    static string Clip(RigClip clip)
    {
        // The duration is written for every clip, while the sections below are added only when
        // they have content.
        var parts = new List<string> { $"\"duration\": {N(clip.Duration, 4)}" };
        if (clip.BoneLines.Count > 0)
        {
            // Timelines of one bone may have been added apart; grouping gives the bone a single
            // JSON member instead of a repeated key.
            var bones = clip.BoneLines.GroupBy(l => l.Bone).Select(g =>
                $"  {Quote(g.Key)}: {{" + string.Join(", ", g.Select(l => $"{Quote(l.Timeline)}: [{string.Join(", ", l.Keys.Select(k => Key(l.Timeline, k)))}]")) + "}");
            parts.Add("\"bones\": {\n" + string.Join(",\n", bones) + "\n }");
        }
        if (clip.AttachmentLines.Count > 0 || clip.ColorLines.Count > 0)
        {
            // A slot that is both switched and tinted must appear once, with both timelines
            // inside, so the names are merged first.
            var slotNames = clip.AttachmentLines.Select(l => l.Slot).Concat(clip.ColorLines.Select(l => l.Slot)).Distinct().ToList();
            var slots = slotNames.Select(name =>
            {
                var lines = new List<string>();
                var att = clip.AttachmentLines.FirstOrDefault(l => l.Slot == name);
                // The lines are value tuples, so a slot without one yields a default tuple,
                // recognised by its null Keys. A key that hides the slot is written as JSON null.
                if (att.Keys != null)
                    lines.Add("\"attachment\": [" + string.Join(", ", att.Keys.Select(k => $"{{\"time\": {N(k.Time, 4)}, \"name\": {(k.Name == null ? "null" : Quote(k.Name))}}}")) + "]");
                var col = clip.ColorLines.FirstOrDefault(l => l.Slot == name);
                if (col.Keys != null)
                    lines.Add("\"color\": [" + string.Join(", ", col.Keys.Select(k => $"{{\"time\": {N(k.Time, 4)}, \"color\": {Quote(k.Color)}}}")) + "]");
                return $"  {Quote(name)}: {{{string.Join(", ", lines)}}}";
            });
            parts.Add("\"slots\": {\n" + string.Join(",\n", slots) + "\n }");
        }
        // RigClip.Event appends in call order, so events are sorted here; the stable sort keeps
        // that order for equal times.
        if (clip.Events.Count > 0)
            parts.Add("\"events\": [" + string.Join(", ", clip.Events.OrderBy(e => e.Time).Select(e => $"{{\"time\": {N(e.Time, 4)}, \"name\": {Quote(e.Name)}}}")) + "]");
        return $"{Quote(clip.Name)}: {{{string.Join(", ", parts)}}}";
    }

    static string Key(string timeline, RigKey k)
    {
        // NaN turns off the skipping of defaults, so a key at time 0 or with angle 0 still states
        // its values.
        var o = new Obj().Num("time", k.Time, 4, double.NaN);
        switch (timeline)
        {
            case "rotate": o.Num("angle", k.A, 2, double.NaN); break;
            case "translate": o.Num("x", k.A, 4, double.NaN).Num("y", k.B, 4, double.NaN); break;
            default: o.Num("x", k.A, 4, double.NaN).Num("y", k.B, 4, double.NaN); break;
        }
        if (k.Stepped) o.Str("curve", "stepped");
        return o.ToString();
    }

    static string Attachment(RigAttachment a)
    {
        var o = new Obj().Str("region", a.Region).Num("x", a.X, 4, 0).Num("y", a.Y, 4, 0).Num("rotation", a.Rotation, 2, 0)
            .Num("scaleX", a.ScaleX, 4, 1).Num("scaleY", a.ScaleY, 4, 1);
        if (a.Color != null) o.Str("color", a.Color);
        return o.ToString();
    }

    /// <summary>
    /// JSON allows no trailing comma, so the last item gets only a line break; an empty list adds
    /// nothing.
    /// </summary>
    static void Join<T>(StringBuilder s, IReadOnlyList<T> items, Func<T, string> line)
    {
        for (var i = 0; i < items.Count; i++) s.Append(line(items[i])).Append(i + 1 < items.Count ? ",\n" : "\n");
    }

    /// <summary>
    /// Serialising adds the quotes and escapes whatever JSON does not allow inside a string.
    /// </summary>
    static string Quote(string text) => JsonSerializer.Serialize(text);

    /// <summary>A number rounded to the given decimals, without trailing zeros and never "-0".</summary>
    public static string N(double v, int decimals)
    {
        // Halves go away from zero: 0.125 at two decimals becomes 0.13, where the default rounding
        // gives 0.12.
        var r = Math.Round(v, decimals, MidpointRounding.AwayFromZero);
        // Negative zero equals 0, so this swaps it for plain zero; otherwise -0.00001 would print
        // as "-0".
        if (r == 0) r = 0;
        return r.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
    }

    /// <summary>A one-line JSON object whose members are added in order.</summary>
    sealed class Obj
    {
        readonly List<string> members = [];

        public Obj Str(string key, string value)
        {
            members.Add($"{Quote(key)}: {Quote(value)}");
            return this;
        }

        /// <summary>Adds a number unless it rounds to <paramref name="skipIf"/> (pass NaN to always write it).</summary>
        public Obj Num(string key, double value, int decimals, double skipIf)
        {
            var text = N(value, decimals);
            // Comparing the rounded texts treats 0.99996 at four decimals as the default 1.
            if (!double.IsNaN(skipIf) && text == N(skipIf, decimals)) return this;
            members.Add($"{Quote(key)}: {text}");
            return this;
        }

        public override string ToString() => "{" + string.Join(", ", members) + "}";
    }
}
