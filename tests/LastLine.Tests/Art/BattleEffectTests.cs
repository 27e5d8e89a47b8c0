/*
 * Loads the effect, projectile look and view prefabs from the baked assets and inspects the node
 * trees built from them, mostly without playing them. Build turns a path into a detached node and
 * All collects its components of one type; nearly every test starts with these two. The theories
 * take their rows from a fixed table, from the bake tool's list of projectile kinds, or from the
 * files in the views folder. The last test plays a skeleton clip to check the timing of a blast.
 */
using LastLine.Engine.Animation;
using LastLine.Engine.Content;
using LastLine.Engine.Effects;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Art;

/// <summary>
/// The battle effects and projectile looks as their callers use them: an effect is placed, followed and scaled by
/// its root and returned to its pool after a fixed time, so it must have played out by then and keep its own
/// motion off the root; the looks carry the children and animator parameters the projectiles drive.
/// </summary>
public class BattleEffectTests
{
    static readonly ContentManager Content = new(ArtPaths.Full("assets"));

    /// <summary>
    /// The harness is open only while the template is loaded and instantiated, and the caller then
    /// just reads the detached node. A path that gives no template throws with the path in the
    /// message, which says more than a null error later.
    /// </summary>
    static Node Build(string path)
    {
        using var h = new GameHarness();
        var template = Content.Load<Template>(path) ?? throw new Xunit.Sdk.XunitException($"{path} does not load");
        return template.InstantiateDetached();
    }

    /// <summary>
    /// Inactive children are included, so parts that start hidden are checked as well.
    /// </summary>
    static List<T> All<T>(Node root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Effect, the seconds its callers keep it before returning it (0: removed by code), its id.</summary>
    public static TheoryData<string, float, int> Effects => new()
    {
        { "Hit", 1.5f, 2 }, { "TargetMarker", 2f, 3 }, { "Heal", 2f, 4 }, { "StopTime", 2f, 5 }, { "Invincible", 0, 6 },
        { "Explode", 1.5f, 7 }, { "LevelUp", 1.2f, 8 }, { "FireHit", 1.5f, 9 }, { "Light", 1.5f, 10 }, { "LightHit", 1.5f, 11 },
        { "ShockHit", 1.2f, 12 }, { "Warp", 1.5f, 13 }, { "EncountBox", 1.5f, 14 }, { "EncountBoxEff", 1.5f, 15 },
        { "ReviveEff", 2f, 16 }, { "SpeedCutEff", 1.5f, 17 }, { "DeadCoin", 1.2f, 18 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectPlaysOutBeforeItIsTakenBackAndLeavesItsRootToTheCaller(string name, float keptFor, int id)
    {
        // Ties the id to the prefab path through the game's own table, so a row moved there fails
        // here.
        var rows = LastLine.Core.AssetPathTable.ReadIds(LastLine.Core.EffectSystem.PathTableName);
        Assert.Equal($"Res/Prefabs/Effect/{name}", rows[id]);
        var root = Build($"Res/Prefabs/Effect/{name}");
        Assert.Null(root.GetComponent<SpriteAnimator>());
        var emitters = All<ParticleEmitter>(root);
        var animators = All<SpriteAnimator>(root);
        Assert.True(emitters.Count + animators.Count > 0, $"{name} has nothing that plays");
        Assert.All(emitters, e => Assert.Equal("Effect", e.SortingLayer));
        // An effect kept for 0 seconds is removed by code and has no time to fit into, so only the
        // checks above apply to it.
        if (keptFor <= 0) return;
        foreach (var e in emitters)
        {
            Assert.False(e.Looping, $"{name}: a looping emitter never ends, but the effect is taken back after {keptFor} s");
            // The last particle can be born at the end of Duration and live for LifeMax. With 0.5
            // and 0.9 the effect is empty at 1.4 s, in time for a limit of 1.5 s. The 1e-3 absorbs
            // float rounding.
            Assert.True(e.Duration + e.LifeMax <= keptFor + 1e-3, $"{name}: particles still live at {e.Duration + e.LifeMax:0.00} s, the effect is taken back at {keptFor} s");
        }
        // A looping state has no end of its own and passes; a state that plays once must fit into
        // the time the effect is kept.
        foreach (var a in animators)
        foreach (var state in a.Controller!.States)
            Assert.True(state.Loop || state.Length <= keptFor + 1e-3, $"{name}: state {state.Name} lasts {state.Length:0.00} s");
    }

    [Fact]
    public void TheCoinOfAKillCarriesTheTextThatShowsItsGold()
    {
        var root = Build("Res/Prefabs/Effect/DeadCoin");
        var text = Assert.Single(All<TextRenderer>(root));
        Assert.StartsWith("+", text.Text);
    }

    public static TheoryData<int, string> Kinds
    {
        get
        {
            var data = new TheoryData<int, string>();
            // The rows come from the bake tool's own list, so a kind added there is tested without
            // an edit here.
            foreach (var (id, kind) in LastLine.Bake.Art.Battle.ProjectileArt.Kinds) data.Add(id, kind);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryProjectileKindHasALookThatDrawsOnTheBulletLayer(int id, string kind)
    {
        Assert.InRange(id, 1, 18);
        var root = Build($"Res/Prefabs/Weapon/Looks/{kind}");
        var sprites = All<SpriteRenderer>(root);
        var emitters = All<ParticleEmitter>(root);
        var skeletons = All<SkeletonAnimator>(root);
        // This has to be asserted separately, because the layer checks below pass on empty lists.
        Assert.True(sprites.Count + emitters.Count + skeletons.Count > 0, $"{kind} shows nothing");
        Assert.All(sprites, s => Assert.Equal("Bullet", s.SortingLayer));
        Assert.All(emitters, e => Assert.Equal("Bullet", e.SortingLayer));
        Assert.All(skeletons, s => Assert.Equal("Bullet", s.SortingLayer));
        // A picture counts as missing when the sprite is null and also when it is a placeholder.
        Assert.All(sprites, s => Assert.False(s.Sprite is null || s.Sprite.IsPlaceholder, $"{kind}: a picture is missing"));
    }

    [Fact]
    public void TheBulletHasItsThreeLooksAndOnlyTheNormalOneShowsAtFirst()
    {
        var root = Build("Res/Prefabs/Weapon/Looks/Bullet");
        Assert.True(root.Find("normalBullet")!.ActiveSelf);
        Assert.False(root.Find("thunderBullet")!.ActiveSelf);
        Assert.False(root.Find("fireBullet")!.ActiveSelf);
        // The trail on the root and the one on the thunder child are separate components, and both
        // are required.
        Assert.NotNull(root.GetComponent<Trail>());
        Assert.NotNull(root.Find("thunderBullet")!.GetComponent<Trail>());
    }

    [Theory]
    [InlineData("BombWeapon")]
    [InlineData("BottleWeapon")]
    public void ThrownThingsSpinTheWayTheBoolLeftSays(string kind)
    {
        var animator = Assert.Single(All<SpriteAnimator>(Build($"Res/Prefabs/Weapon/Looks/{kind}")));
        var controller = animator.Controller!;
        Assert.Equal(SpriteAnimatorParameterKind.Bool, controller.FindParameter("Left")!.Kind);
        // Takes the rotation at the end of each state, where the sign tells the direction: a state
        // that ends at -360 turns the opposite way to one that ends at 360.
        var spins = controller.States.Select(s => SpriteAnimatorKey.Evaluate(s.Rotation, s.Length)).ToList();
        Assert.Contains(spins, r => r < 0);
        Assert.Contains(spins, r => r > 0);
        // Both values of the bool need a transition; with only one, the animator could not be sent
        // the other way.
        Assert.Contains(controller.Transitions, t => t.Bool == "Left" && t.BoolValue);
        Assert.Contains(controller.Transitions, t => t.Bool == "Left" && !t.BoolValue);
    }

    /// <summary>
    /// Views found in the folder are picked up by themselves, sorted so the rows keep one order on
    /// every machine. The hero skins and the area strike lie elsewhere and are named by hand.
    /// </summary>
    public static TheoryData<string> Views()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ArtPaths.Full("assets/Res/Prefabs/AI/Views"), "*.json").Order(StringComparer.Ordinal))
            data.Add("Res/Prefabs/AI/Views/" + Path.GetFileNameWithoutExtension(file));
        foreach (var skin in new[] { 1001, 1002, 1003 }) data.Add($"Res/Prefabs/Hero/Views/{skin}");
        data.Add("Res/Prefabs/Weapon/Looks/MeNormal");
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EachSkeletonViewStartsInASkinAndClipItsSkeletonHas(string path)
    {
        var view = Assert.Single(All<SkeletonAnimator>(Build(path)));
        Assert.NotNull(view.Data);
        Assert.NotNull(view.Data!.FindClip(view.InitialClip!));
        // A view may leave its skin unset, but a skin it does name must exist.
        if (view.InitialSkin != null) Assert.NotNull(view.Data.FindSkin(view.InitialSkin));
    }

    [Fact]
    public void TheAnimatedAreaStrikeBurstsWhenItsBlastIsCounted()
    {
        var data = Content.Load<SkeletonData>("Res/Skeletons/Bullets/MeNormal")!;
        var eff = data.FindClip("eff")!;
        Assert.Equal(1.5f, eff.Duration, 3);
        // The blast of the strike is counted 0.25 s after it appears: the bomb must be down by then.
        var s = new Skeleton(data);
        var player = new ClipPlayer(data);
        player.SetClip(0, "eff", false);
        // The time is set just past 0.25 s so that a key placed exactly there has taken effect.
        // Update moves the clip's time and Apply then writes the pose to the skeleton, so the
        // slots are read only after both.
        player.Update(0.26f);
        player.Apply(s);
        Assert.Null(s.FindSlot("bomb")!.AppliedAttachment);
        Assert.NotNull(s.FindSlot("blast")!.AppliedAttachment);
    }
}
