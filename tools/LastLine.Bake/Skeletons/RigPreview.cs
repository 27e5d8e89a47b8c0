/*
 * Poses skeletons from their rig data and paints them with SkiaSharp, one textured picture per
 * slot. The constructor indexes the atlas regions; Draw then has Pose turn bones, clip and aims
 * into transforms, picks the picture and colour of each slot for the moment, and maps the region's
 * pixels onto the canvas. WriteSheets drives this for the battle rigs and saves a PNG per rig.
 * Page images are loaded on first use and held until Dispose, so Draw must not be called after it.
 */
using LastLine.Bake.Atlases;
using SkiaSharp;

namespace LastLine.Bake.Skeletons;

/// <summary>
/// Draws generated skeletons from the baked atlases without the game, posed by a clip at a moment, so that an artist
/// can look at them while working (<c>--preview DIR</c>). Clip keys are blended linearly; the aim constraint turns
/// its bone at the target as the game does.
/// </summary>
public sealed class RigPreview : IDisposable
{
    readonly string root;
    readonly Dictionary<string, SKImage> pages = new(StringComparer.Ordinal);
    /// <summary>
    /// Region name to its page and data. A name that occurs in two atlases resolves to the one read
    /// last, since the indexer overwrites.
    /// </summary>
    readonly Dictionary<string, (string Page, AtlasRegion Region)> regions = new(StringComparer.Ordinal);

    public RigPreview(string root)
    {
        this.root = root;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, AtlasFile.Folder), "*.atlas.json"))
        {
            // The double suffix is cut by length, so "a.atlas.json" gives "a", the name that Page
            // later joins with ".png".
            var page = Path.GetFileName(file)[..^".atlas.json".Length];
            foreach (var r in AtlasFile.Read(file).Regions) regions[r.Name] = (page, r);
        }
    }

    SKImage Page(string name)
    {
        if (!pages.TryGetValue(name, out var img))
            pages[name] = img = SKImage.FromEncodedData(Path.Combine(root, AtlasFile.Folder, name + ".png"));
        return img;
    }

    public void Dispose()
    {
        foreach (var p in pages.Values) p.Dispose();
    }

    /// <summary>Draws the rig with its feet at (x, y) of the canvas, <paramref name="pixelsPerUnit"/> to a unit.</summary>
    public void Draw(SKCanvas canvas, Rig rig, string? skin, string? clipName, double time, float x, float y, float pixelsPerUnit, bool flip = false)
    {
        // ?? binds tighter than ?:, so a null name means the setup pose, while a name that isn't
        // found throws.
        var clip = clipName == null ? null : rig.FindClip(clipName) ?? throw new InvalidOperationException($"{rig.Name}: no clip {clipName}");
        var world = Pose(rig, clip, time);
        var skinObj = skin == null ? null : rig.Skins.FirstOrDefault(s => s.Name == skin) ?? throw new InvalidOperationException($"{rig.Name}: no skin {skin}");
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var slot in rig.Slots)
        {
            var name = slot.Attachment;
            var colour = ParseColour(slot.Color);
            if (clip != null)
            {
                var line = clip.AttachmentLines.FirstOrDefault(l => l.Slot == slot.Name);
                if (line.Keys != null)
                {
                    var k = line.Keys.LastOrDefault(k => k.Time <= time + 1e-9);
                    // LastOrDefault yields a null name both when no key has been reached and when
                    // the key hides the slot. This test tells them apart: before the first key the
                    // setup attachment stays.
                    if (line.Keys.Any(k2 => k2.Time <= time + 1e-9)) name = k.Name;
                }
                var col = clip.ColorLines.FirstOrDefault(l => l.Slot == slot.Name);
                // A colour timeline replaces the slot's setup colour; the two are not multiplied.
                if (col.Keys != null) colour = SampleColour(col.Keys, time);
            }
            if (name == null) continue;
            // The chosen skin wins over the default one, which supplies what that skin lacks.
            var att = Find(skinObj, slot.Name, name) ?? Find(rig.DefaultSkin, slot.Name, name);
            if (att == null || !regions.TryGetValue(att.Region, out var reg)) continue;
            var m = world[slot.Bone];
            var r = att.Rotation * Math.PI / 180;
            // Pixels divided by Ppu give skeleton units: W = 160, Ppu = 80 and ScaleX = 0.5 make a
            // picture 1 unit wide.
            var w = reg.Region.W / reg.Region.Ppu * att.ScaleX;
            var h = reg.Region.H / reg.Region.Ppu * att.ScaleY;
            // Corners of the picture in bone space (y up), then to the canvas (y down).
            SKPoint Corner(double px, double py)
            {
                // px and py run from 0 to 1 across the picture. Taking off the pivot first makes
                // the rotation turn about it: with PivotX = 0.5 and w = 2, the side edges lie at
                // -1 and 1.
                var lx = (px - reg.Region.PivotX) * w;
                var ly = (py - reg.Region.PivotY) * h;
                var bx = att.X + lx * Math.Cos(r) - ly * Math.Sin(r);
                var by = att.Y + lx * Math.Sin(r) + ly * Math.Cos(r);
                var (sx, sy) = m.Apply(bx, by);
                return new SKPoint(x + (float)((flip ? -sx : sx) * pixelsPerUnit), y - (float)(sy * pixelsPerUnit));
            }
            var tl = Corner(0, 1);
            var tr = Corner(1, 1);
            var bl = Corner(0, 0);
            // Three corners fix an affine map. Its columns are the canvas steps for one picture
            // pixel right and down: tl.X = 100, tr.X = 180 and W = 40 give a step of 2.
            var matrix = new SKMatrix(
                (tr.X - tl.X) / reg.Region.W, (bl.X - tl.X) / reg.Region.H, tl.X,
                (tr.Y - tl.Y) / reg.Region.W, (bl.Y - tl.Y) / reg.Region.H, tl.Y,
                0, 0, 1);
            canvas.Save();
            canvas.Concat(in matrix);
            // Opacity goes through the paint and the tint through the Modulate filter, which
            // multiplies each channel, so white leaves the picture as it is.
            paint.Color = new SKColor(255, 255, 255, (byte)(colour.A * 255));
            using var filter = SKColorFilter.CreateBlendMode(new SKColor((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255)), SKBlendMode.Modulate);
            paint.ColorFilter = filter;
            canvas.DrawImage(Page(reg.Page), SKRect.Create(reg.Region.X, reg.Region.Y, reg.Region.W, reg.Region.H),
                SKRect.Create(0, 0, reg.Region.W, reg.Region.H), new SKSamplingOptions(SKFilterMode.Linear), paint);
            canvas.Restore();
        }
    }

    static RigAttachment? Find(RigSkin? skin, string slot, string name) =>
        skin?.Entries.Where(e => e.Slot == slot && e.Attachment == name).Select(e => e.Picture).FirstOrDefault();

    /// <summary>A bone's transform into skeleton space: x' = A·x + B·y + X, y' = C·x + D·y + Y.</summary>
    readonly record struct Affine(double A, double B, double C, double D, double X, double Y)
    {
        public (double, double) Apply(double x, double y) => (A * x + B * y + X, C * x + D * y + Y);

        /// <summary>
        /// Scales first, then rotates, then moves. With rot = 90, sx = 2 and sy = 1 the point (1,
        /// 0) lands at (0, 2) plus the offset.
        /// </summary>
        public static Affine Local(double x, double y, double rot, double sx, double sy)
        {
            var r = rot * Math.PI / 180;
            return new Affine(Math.Cos(r) * sx, -Math.Sin(r) * sy, Math.Sin(r) * sx, Math.Cos(r) * sy, x, y);
        }

        /// <summary>
        /// The result applies the child first and this transform second, so it is called on the
        /// parent with the bone's local transform as argument.
        /// </summary>
        public Affine Then(Affine child) => new(
            A * child.A + B * child.C, A * child.B + B * child.D,
            C * child.A + D * child.C, C * child.B + D * child.D,
            A * child.X + B * child.Y + X, C * child.X + D * child.Y + Y);
    }

    /// <summary>
    /// Local values are kept beside the world transforms because an aim changes one bone's
    /// rotation, after which the world transforms are derived again.
    /// </summary>
    static Dictionary<string, Affine> Pose(Rig rig, RigClip? clip, double time)
    {
        var local = new Dictionary<string, (double X, double Y, double R, double SX, double SY)>();
        foreach (var b in rig.Bones)
        {
            var (x, y, r, sx, sy) = (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            if (clip != null)
            {
                foreach (var (bone, timeline, keys) in clip.BoneLines.Where(l => l.Bone == b.Name))
                {
                    var (a, bb) = Sample(keys, time);
                    // Keys are relative to the setup pose: a rotate key of 10 on a setup rotation
                    // of 30 gives 40, a scale key of 0.5 on 2 gives 1.
                    switch (timeline)
                    {
                        case "rotate": r += a; break;
                        case "translate": x += a; y += bb; break;
                        default: sx *= a; sy *= bb; break;
                    }
                }
            }
            local[b.Name] = (x, y, r, sx, sy);
        }
        var world = Compose(rig, local);
        // Aims run after the clip and in list order, so each one sees the bones as the earlier
        // aims left them.
        foreach (var aim in rig.Aims)
        {
            var bone = rig.FindBone(aim.Bone)!;
            var parent = bone.Parent == null ? new Affine(1, 0, 0, 1, 0, 0) : world[bone.Parent];
            var t = world[aim.Target];
            // The bone's rotation is measured in its parent's space, so the target is taken there
            // through the inverse of the parent's matrix. This needs a non-zero determinant. With
            // a parent at the origin turned by 90° and a target at (0, 5), lx = 5 and ly = 0.
            var det = parent.A * parent.D - parent.B * parent.C;
            var dx = t.X - parent.X;
            var dy = t.Y - parent.Y;
            var lx = (parent.D * dx - parent.B * dy) / det;
            var ly = (parent.A * dy - parent.C * dx) / det;
            var l = local[aim.Bone];
            var desired = Math.Atan2(ly - l.Y, lx - l.X) * 180 / Math.PI + aim.Offset;
            // Mix 0 keeps the clip's rotation and 1 aims fully; from 20 towards 60 with Mix 0.5
            // the bone turns to 40.
            local[aim.Bone] = l with { R = l.R + (desired - l.R) * aim.Mix };
            // Composing again carries the new rotation to the bone's descendants.
            world = Compose(rig, local);
        }
        return world;
    }

    /// <summary>
    /// Bones must be listed parents first: the parent's world transform is looked up while the list
    /// is walked, and a missing one throws.
    /// </summary>
    static Dictionary<string, Affine> Compose(Rig rig, Dictionary<string, (double X, double Y, double R, double SX, double SY)> local)
    {
        var world = new Dictionary<string, Affine>();
        foreach (var b in rig.Bones)
        {
            var l = local[b.Name];
            var m = Affine.Local(l.X, l.Y, l.R, l.SX, l.SY);
            world[b.Name] = b.Parent == null ? m : world[b.Parent].Then(m);
        }
        return world;
    }

    /// <summary>
    /// Needs at least one key, in time order, which RigClip.Line ensures. Times outside the keys
    /// take the first or last value.
    /// </summary>
    static (double, double) Sample(List<RigKey> keys, double t)
    {
        if (t <= keys[0].Time) return (keys[0].A, keys[0].B);
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var k0 = keys[i - 1];
            if (k0.Stepped) return (k0.A, k0.B);
            // Keys of 10 at 0.2 s and 30 at 0.6 s give f = 0.25 and a value of 15 at 0.3 s. The
            // floor of 1e-9 keeps the divisor from vanishing.
            var f = (t - k0.Time) / Math.Max(keys[i].Time - k0.Time, 1e-9);
            return (k0.A + (keys[i].A - k0.A) * f, k0.B + (keys[i].B - k0.B) * f);
        }
        return (keys[^1].A, keys[^1].B);
    }

    readonly record struct Rgba(double R, double G, double B, double A);

    static Rgba ParseColour(string? hex)
    {
        // No colour means opaque white, which leaves the picture untinted.
        if (hex == null) return new Rgba(1, 1, 1, 1);
        var h = hex.TrimStart('#');
        // Reads the two hex digits at i as 0..1: "#ff8000" gives R 1, G about 0.502, B 0 and,
        // having no alpha digits, A 1.
        double C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255.0;
        return new Rgba(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1);
    }

    /// <summary>
    /// Same search as Sample, with each channel blended on its own, alpha included. Expects at
    /// least one key, sorted as Tint leaves them.
    /// </summary>
    static Rgba SampleColour(List<(double Time, string Color)> keys, double t)
    {
        if (t <= keys[0].Time) return ParseColour(keys[0].Color);
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = ParseColour(keys[i - 1].Color);
            var b = ParseColour(keys[i].Color);
            var f = (t - keys[i - 1].Time) / Math.Max(keys[i].Time - keys[i - 1].Time, 1e-9);
            return new Rgba(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
        }
        return ParseColour(keys[^1].Color);
    }

    /// <summary>
    /// Writes one sheet per skeleton into <paramref name="folder"/>: every clip in a row at five moments, for every
    /// skin (the first few for skeletons with many).
    /// </summary>
    public static List<string> WriteSheets(string root, string folder, string? only = null, string? clipFilter = null, float pixelsPerUnit = 80, int maxSkins = 3, float cellUnits = 2.5f)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        using var preview = new RigPreview(root);
        foreach (var rig in Art.Battle.BattleArt.Rigs())
        {
            if (only != null && !rig.Name.Contains(only, StringComparison.Ordinal)) continue;
            var skins = rig.Skins.Where(s => s.Name != RigSkin.Default).Select(s => (string?)s.Name).ToList();
            // A null entry keeps a rig that has only the default skin from ending up with no rows.
            if (skins.Count == 0) skins.Add(null);
            var shownSkins = skins.Take(maxSkins).ToList();
            // A rig without clips gets one row in its setup pose, whatever the filter. Otherwise
            // the filter is a comma-separated list of exact clip names, and a rig with none of
            // them gets no sheet.
            var clips = rig.Clips.Count == 0 ? [null] : rig.Clips.Where(c => clipFilter == null || clipFilter.Split(',').Contains(c.Name)).Select(c => (RigClip?)c).ToList();
            if (clips.Count == 0) continue;
            // With the default arguments a cell is 80 * 2.5 = 200 pixels, so a sheet is 200 * 5 +
            // 120 = 1120 wide; the extra 120 at the left hold the labels.
            var cell = (int)(pixelsPerUnit * cellUnits);
            const int steps = 5;
            var rows = clips.Count * shownSkins.Count;
            using var surface = SKSurface.Create(new SKImageInfo(cell * steps + 120, cell * rows));
            var c = surface.Canvas;
            c.Clear(new SKColor(0x8a, 0xb8, 0xd8));
            using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default, 13);
            using var ground = new SKPaint { Color = new SKColor(0x6b, 0x4a, 0x2e) };
            var row = 0;
            foreach (var skin in shownSkins)
            foreach (var clip in clips)
            {
                var y0 = row * cell;
                c.DrawRect(0, y0 + cell - 30, cell * steps + 120, 30, ground);
                c.DrawText($"{clip?.Name ?? "setup"}", 4, y0 + 16, SKTextAlign.Left, font, text);
                c.DrawText(skin ?? "", 4, y0 + 32, SKTextAlign.Left, font, text);
                for (var i = 0; i < steps; i++)
                {
                    // Dividing by steps - 1 includes both ends: a 1 s clip is shown at 0, 0.25,
                    // 0.5, 0.75 and 1.
                    var t = clip == null ? 0 : clip.Duration * i / (steps - 1);
                    // The origin normally stands on the top edge of the 30 pixel ground band; rigs
                    // whose names match are placed at half the cell's height instead.
                    preview.Draw(c, rig, skin, clip?.Name, t, 120 + i * cell + cell * 0.4f, y0 + cell - (rig.Name.Contains("/31") || rig.Name.EndsWith("3903") || rig.Name.EndsWith("UAV") ? cell * 0.5f : 30), pixelsPerUnit);
                }
                row++;
            }
            // Slashes become underscores so that the sheets lie directly in the folder and need no
            // subfolders.
            var file = Path.Combine(folder, rig.Name.Replace('/', '_') + ".png");
            using var img = surface.Snapshot();
            using var data = img.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(file, data.ToArray());
            written.Add(file);
        }
        return written;
    }
}
