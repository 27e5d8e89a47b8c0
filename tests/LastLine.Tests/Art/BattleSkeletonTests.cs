/*
 * Loads the enemy and hero skeletons from the baked assets and checks the names and shapes that
 * the combat code relies on. The simpler tests look up clips, bones and events in the
 * SkeletonData. The others pose a Skeleton in a fixed order: set the skin or play clips, apply
 * them, update the world transform, and only then read positions. Bounds measures a posed figure
 * for the size tests, and Page gives the gun test the atlas pixels in which it looks for the end
 * of the barrel.
 */
using System.Numerics;
using System.Text.Json;
using LastLine.Engine.Animation;
using LastLine.Engine.Content;
using LastLine.Engine.Rendering;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>
/// The battle's skeletons, loaded by the engine's own loader from the baked files, have what the combat code asks
/// of them: the clips each kind plays, the "fire" event where the shot or blow leaves, the bones "hitPoint" and
/// "bulletPoint", the hero's weapon skins and muzzle bones, and an aim that follows "CrossHair".
/// </summary>
public class BattleSkeletonTests
{
    static readonly ContentManager Content = new(ArtPaths.Full("assets"));

    /// <summary>
    /// Throws with the path when nothing loads, so the callers can use the result without a null
    /// check.
    /// </summary>
    static SkeletonData Load(string path) =>
        Content.Load<SkeletonData>(path) ?? throw new Xunit.Sdk.XunitException($"{path} does not load");

    /// <summary>Enemy skeleton, the clips it must have, and whether its "shoot" raises "fire".</summary>
    public static TheoryData<string, string[], bool> Enemies()
    {
        var data = new TheoryData<string, string[], bool>();
        string[] basic = ["run", "idle", "dead", "shoot"];
        foreach (var id in new[] { 3001, 3002, 3004, 3005, 3006, 3007, 3008, 3009, 3010, 3011, 3101, 3102, 3103, 3104, 3105, 3901, 3902, 3903 })
            data.Add($"Res/Skeletons/AI/{id}", basic, true);
        // This kind and TanTiao have a "shoot" clip like the rest, but it must not raise "fire";
        // the false in the row asks for that.
        data.Add("Res/Skeletons/AI/3003", [.. basic, "idle2", "dead2"], false);
        data.Add("Res/Skeletons/AI/3012", [.. basic, "runaway"], true);
        data.Add("Res/Skeletons/AI/TanTiao", basic, false);
        data.Add("Res/Skeletons/AI/UAV", basic, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void EnemyKindsHaveTheirClipsBonesAndFireEvent(string path, string[] clips, bool fires)
    {
        var data = Load(path);
        foreach (var clip in clips) Assert.True(data.FindClip(clip) is not null, $"{path} has no clip {clip}");
        Assert.NotNull(data.FindBone("hitPoint"));
        Assert.NotNull(data.FindBone("bulletPoint"));
        var shoot = data.FindClip("shoot")!;
        // The event is looked for in "shoot" alone. Where it is expected there must be exactly
        // one, at a time inside the clip.
        var fire = shoot.EventKeys.Where(e => e.Name == "fire").ToList();
        if (fires)
        {
            Assert.Single(fire);
            Assert.InRange(fire[0].Time, 0, shoot.Duration);
        }
        else Assert.Empty(fire);
        // Nothing else of the battle listens to events: only "fire" may be raised.
        Assert.All(data.Clips.SelectMany(c => c.EventKeys), e => Assert.Equal("fire", e.Name));
    }

    [Fact]
    public void TheBlastShieldZombieDropsItsShieldWithTheDefaultSkin()
    {
        var data = Load("Res/Skeletons/AI/3006");
        var shielded = new Skeleton(data);
        Assert.True(shielded.SetSkin("shield"));
        // Choosing a skin is followed by a reset of the slots to their setup pose, and only then
        // is the shield looked for.
        shielded.SetSlotsToSetupPose();
        Assert.NotNull(shielded.FindSlot("shield")!.Attachment);
        // No slot reset follows this time: the change of skin alone must take the shield off. The
        // torso is checked too, so that a skin which empties every slot can't pass.
        Assert.True(shielded.SetSkin("default"));
        Assert.Null(shielded.FindSlot("shield")!.Attachment);
        Assert.NotNull(shielded.FindSlot("torso")!.Attachment);
    }

    /// <summary>The box the pictures cover at the start of the idle clip, in skeleton space.</summary>
    static (Vector2 Min, Vector2 Max) Bounds(SkeletonData data)
    {
        var s = new Skeleton(data);
        var player = new ClipPlayer(data);
        player.SetClip(0, "idle", true);
        // A step of zero seconds keeps the clip at its start, which gives the same pose on every
        // run.
        player.Update(0);
        player.Apply(s);
        // Apply changes the bones' local values, and the matrices used below are worked out from
        // them here. Without this call the corners would be placed by an older pose.
        s.UpdateWorldTransform();
        // The limits start inside out, so the first corner replaces both. A skeleton that shows no
        // picture would leave them that way.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var slot in s.Slots)
        {
            if (slot.Attachment is not { } a) continue;
            var r = a.Rotation * MathF.PI / 180;
            // The four corners as fractions of the picture's width and height.
            foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                // Measures from the pivot: with a pivot of 0.5 and a width of 2, the corners lie
                // at -1 and 1.
                var lx = (u - a.Region.Pivot.X) * a.Width * a.ScaleX;
                var ly = (v - a.Region.Pivot.Y) * a.Height * a.ScaleY;
                // The order matters: the corner is first turned by the picture's own rotation,
                // then moved by its offset from the bone, and last taken into skeleton space by
                // the bone's matrix.
                var p = Vector2.Transform(new Vector2(a.X + lx * MathF.Cos(r) - ly * MathF.Sin(r), a.Y + lx * MathF.Sin(r) + ly * MathF.Cos(r)), slot.Bone.Matrix);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    [InlineData("3901", "3008")]
    [InlineData("3902", "3001")]
    [InlineData("3903", "3101")]
    public void BossesAreTwiceTheSizeOfTheKindsTheyLead(string boss, string kind)
    {
        var (bMin, bMax) = Bounds(Load($"Res/Skeletons/AI/{boss}"));
        var (kMin, kMax) = Bounds(Load($"Res/Skeletons/AI/{kind}"));
        // Compares the diagonals, so height and width count together. A box of 1.2 by 2 against
        // one of 2.4 by 4 gives exactly 2, and the range leaves room for different poses and
        // outlines.
        var ratio = (bMax - bMin).Length() / (kMax - kMin).Length();
        Assert.InRange(ratio, 1.7f, 2.6f);
    }

    [Fact]
    public void WalkersStandOnTheirOriginAndAreAboutAManHigh()
    {
        foreach (var id in new[] { "3001", "3002", "3003", "3004", "3005", "3006", "3007", "3008", "3009", "3010", "3011", "3012" })
        {
            var (min, max) = Bounds(Load($"Res/Skeletons/AI/{id}"));
            // The pictures' boxes carry a few transparent pixels around the drawing.
            Assert.True(MathF.Abs(min.Y) < 0.15f, $"{id}: its feet are at {min.Y:0.00}, not on the ground line");
            // Both limits are exclusive, and the height is the whole box, including anything held
            // above the head.
            Assert.True(max.Y - min.Y is > 1.4f and < 2.5f, $"{id}: {max.Y - min.Y:0.00} units high");
        }
    }

    /// <summary>The weapon table's skins and muzzle bones, and the gatling's.</summary>
    public static IEnumerable<(string Skin, string Muzzle)> Weapons()
    {
        // The document stays open while the rows are being read and is disposed when the loop
        // ends. GetString returns ordinary strings, so the pairs can be used after that.
        using var doc = JsonDocument.Parse(File.ReadAllText(ArtPaths.Full("assets/Res/Data/weapon.json")));
        foreach (var row in doc.RootElement.EnumerateArray())
            yield return (row.GetProperty("weapon_resName").GetString()!, row.GetProperty("weapon_bulletPoint").GetString()!);
        yield return ("0_Gatling Gun", "bullet_point4");
    }

    /// <summary>
    /// The clips are looked up exactly as spelled here: "shootPistol" in the first set, but
    /// "shootPisto2" and "shootPisto3" in the others.
    /// </summary>
    public static TheoryData<int, string[]> HeroSets => new()
    {
        { 1001, ["run1", "idle1", "aim1", "shoot1", "shootPistol", "shootSniper1", "dead1"] },
        { 1002, ["run2", "idle2", "aim2", "shoot2", "shootPisto2", "shootSniper2", "dead2"] },
        // Skin 1003 fires with the second set's shot clips.
        { 1003, ["run3", "idle3", "aim3", "shoot3", "shootPisto3", "shootSniper3", "dead3", "shoot2", "shootPisto2", "shootSniper2"] },
    };

    [Theory]
    [MemberData(nameof(HeroSets))]
    public void EachHeroSkinHasItsClipsAndShotsFireAtOnce(int skin, string[] clips)
    {
        var data = Load($"Res/Skeletons/Hero/{skin}");
        foreach (var clip in clips) Assert.True(data.FindClip(clip) is not null, $"hero {skin} has no clip {clip}");
        // The prefix picks the shot clips out of the row, so a name added to it that starts with
        // "shoot" must also carry its one early event.
        foreach (var shot in clips.Where(c => c.StartsWith("shoot", StringComparison.Ordinal)))
        {
            // The clip may hold one event in all, not just one called "fire".
            var fire = Assert.Single(data.FindClip(shot)!.EventKeys);
            Assert.Equal("fire", fire.Name);
            Assert.True(fire.Time <= 0.05f, $"{shot}: the shot leaves at {fire.Time} s, not near the start");
        }
        // The aim layer is restarted every frame: it must hold still.
        var aim = data.FindClip(clips.First(c => c.StartsWith("aim", StringComparison.Ordinal)))!;
        Assert.Empty(aim.EventKeys);
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    public void EveryGunOfTheTableIsASkinWithItsMuzzleAtTheBarrelsEnd(int skin)
    {
        var data = Load($"Res/Skeletons/Hero/{skin}");
        Assert.NotNull(data.FindBone("CrossHair"));
        Assert.NotNull(data.FindBone("bullet_point4"));
        foreach (var (gun, muzzle) in Weapons())
        {
            var s = new Skeleton(data);
            Assert.True(s.SetSkin(gun), $"hero {skin} has no skin \"{gun}\"");
            // The skin must be chosen before the slots are reset, and the world transform updated
            // after that, or the muzzle and the weapon picture would be read from an unfinished
            // pose.
            s.SetSlotsToSetupPose();
            s.UpdateWorldTransform();
            var bone = s.FindBone(muzzle);
            Assert.True(bone is not null, $"hero {skin} has no muzzle bone {muzzle} for {gun}");
            var slot = s.FindSlot("weapon")!;
            var picture = slot.Attachment;
            Assert.True(picture is not null, $"{gun}: the weapon slot shows nothing");
            // The muzzle in the picture's pixels: the gun's barrel must end there (the last opaque pixel of the row).
            var tip = bone!.SkeletonPosition;
            var region = picture!.Region;
            // Pixels per unit of this picture: a region 200 pixels wide, drawn 2 units wide, gives
            // 100.
            var ppu = region.Region.Width / picture.Width;
            // The inverse matrix takes the muzzle from skeleton space into the weapon bone's
            // space. Taking off the picture's X and Y then leaves its distance from the pivot,
            // given a picture without a rotation or scale of its own.
            Matrix3x2.Invert(slot.Bone.Matrix, out var toBone);
            var local = Vector2.Transform(tip, toBone) - new Vector2(picture.X, picture.Y);
            // With local.X at 0.8, 100 pixels a unit, a pivot of 0.25 and a width of 200, the
            // column is 80 + 50 = 130.
            var column = (int)MathF.Round(local.X * ppu + region.Pivot.X * region.Region.Width);
            // Rows count downwards while local.Y grows upwards, hence the flipped pivot and the
            // minus. With a pivot of 0.5, a height of 60 and local.Y at 0.1, the row is 30 - 10 =
            // 20.
            var row = (int)MathF.Round((1 - region.Pivot.Y) * region.Region.Height - local.Y * ppu);
            var page = Page(region.Texture);
            // Stays at -1 when the row has no pixel more than half opaque, which is reported below
            // as an empty row.
            var last = -1;
            for (var x = 0; x < region.Region.Width; x++)
                if (page.GetPixel((int)region.Region.X + x, (int)region.Region.Y + row).Alpha > 128) last = x;
            Assert.True(last >= 0, $"{gun}: the muzzle row {row} of its picture is empty");
            // Six pixels either way allow for rounding and for soft edges at the barrel's end.
            Assert.True(Math.Abs(last - column) <= 6, $"{gun}: muzzle {muzzle} at pixel {column}, the barrel ends at {last}");
        }
    }

    static readonly Dictionary<string, SKBitmap> Pages = new();

    /// <summary>
    /// Pages are kept by file path, so the guns that share a page decode it once. The lock guards
    /// the shared dictionary.
    /// </summary>
    static SKBitmap Page(Texture texture)
    {
        lock (Pages)
        {
            if (!Pages.TryGetValue(texture.FilePath!, out var bmp)) Pages[texture.FilePath!] = bmp = SKBitmap.Decode(texture.FilePath);
            return bmp;
        }
    }

    [Theory]
    [InlineData(3f, 0.4f)]
    [InlineData(4f, 3.5f)]
    [InlineData(2f, -0.6f)]
    public void TheGunPointsAtTheCrossHairWhereverCodePutsIt(float x, float y)
    {
        var data = Load("Res/Skeletons/Hero/1001");
        var s = new Skeleton(data);
        s.SetSkin("1_Rifle");
        var cross = s.FindBone("CrossHair")!;
        // Moved before the clips are applied: a clip that keyed this bone would overwrite the
        // position and throw the aim off.
        cross.X = x;
        cross.Y = y;
        // The aim layer as the hero plays it while attacking, over the idle body.
        var player = new ClipPlayer(data);
        player.SetClip(0, "idle1", true);
        // The aim plays on track 2, over the idle body on track 0, so the gun must follow the
        // target while the body moves.
        player.SetClip(2, "aim1", true);
        player.Update(0.3f);
        player.Apply(s);
        s.UpdateWorldTransform();
        var aim = s.FindBone("aim")!;
        var muzzle = s.FindBone("bullet_point1")!.SkeletonPosition;
        var toTarget = new Vector2(x, y) - aim.SkeletonPosition;
        var toMuzzle = muzzle - aim.SkeletonPosition;
        // The two angles are simply subtracted, without wrapping at 180 degrees, so targets must
        // lie well to the front of the gun, away from that jump.
        var angle = MathF.Abs(MathF.Atan2(toTarget.Y, toTarget.X) - MathF.Atan2(toMuzzle.Y, toMuzzle.X)) * 180 / MathF.PI;
        Assert.True(angle < 6, $"the muzzle is {angle:0.0}° off the line to the cross-hair");
    }
}
