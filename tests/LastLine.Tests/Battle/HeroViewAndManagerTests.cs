/*
 * Checks the hero's view and the hero manager through a HeroField, the fixture that makes a hero
 * and steps frames. The view tests set a request on the view (Init, state, facingLeft,
 * StartPlayingAim) and read the outcome from its skeletonAnimation; state and facing are read only
 * after a step. The manager tests send finger down, drag and up to HeroManager.instance in that
 * order and compare the hero's x and heroState. The last test sets the pointer instead, so the
 * same walk has to come through the on-screen stick.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Tests.Battle;

/// <summary>The hero's view (skins, clips, layers) and the hero manager (making the hero, the stick's moves).</summary>
public sealed class HeroViewAndManagerTests
{
    /// <summary>
    /// Skin and weapon are picked apart from each other: 1003 with 10012 gives idle3 from the skin
    /// but shootPisto2 from the second set. Skin 7 with weapon 0 falls back on both sides, to idle1
    /// and the plain shoot1.
    /// </summary>
    [Theory]
    [InlineData(1001, 10011, "shootPistol", "idle1")]
    [InlineData(1001, 10016, "shoot1", "idle1")]   // neither pistol nor sniper
    [InlineData(1001, 10035, "shoot1", "idle1")]
    [InlineData(1001, 10033, "shootSniper1", "idle1")]
    [InlineData(1002, 10012, "shootPisto2", "idle2")]
    [InlineData(1002, 10031, "shootSniper2", "idle2")]
    [InlineData(1003, 10012, "shootPisto2", "idle3")] // the third skin shoots with the second set
    [InlineData(1003, 10052, "shoot2", "idle3")]
    [InlineData(7, 0, "shoot1", "idle1")]            // an unknown skin is the first
    public void The_view_picks_the_clips_of_the_skin_and_the_weapon(int skin, int weapon, string shoot, string idle)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var view = hero.skeletonController!;
        view.Init(skin, weapon, hero);
        Assert.Equal(shoot, view.shoot);
        Assert.Equal(idle, view.idle);
        var data = skin switch { 1003 => view.skeletonDataAsset3, 1002 => view.skeletonDataAsset2, _ => view.skeletonDataAsset1 };
        Assert.Same(data, view.skeletonAnimation!.Data);
        // No frame is stepped after Init, so the idle clip must already be current on track 0 when
        // Init returns.
        Assert.Equal(idle, view.skeletonAnimation.GetCurrent(0)!.Clip.Name);
    }

    [Fact]
    public void The_body_layer_follows_the_state_once_and_the_view_mirrors_the_facing()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var view = hero.skeletonController!;
        var anim = view.skeletonAnimation!;
        f.Step();
        view.state = BodyAnimState.Running;
        f.Step();
        var run = anim.GetCurrent(0)!;
        Assert.Equal("run1", run.Clip.Name);
        Assert.True(run.Loop);
        // Asking for the running state again must keep the same track entry. A new entry would
        // restart the clip, and Assert.Same on the entry catches that where comparing clip names
        // would not.
        view.state = BodyAnimState.Running;
        f.Step();
        Assert.Same(run, anim.GetCurrent(0));
        view.facingLeft = true;
        f.Step();
        Assert.Equal(-1, anim.ScaleX);
        view.state = BodyAnimState.Dead;
        f.Step();
        Assert.Equal("dead1", anim.GetCurrent(0)!.Clip.Name);
        Assert.False(anim.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_missing_skeleton_data_leaves_the_skeleton_as_it_is()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var view = hero.skeletonController!;
        var before = view.skeletonAnimation!.Skeleton;
        // Skin 1002 uses the second data asset, so with it set to null Init has nothing to switch
        // to and must keep the current Skeleton object.
        view.skeletonDataAsset2 = null;
        view.Init(1002, 0, hero);
        Assert.Same(before, view.skeletonAnimation.Skeleton);
    }

    [Fact]
    public void The_aim_layer_ends_1_5_s_after_the_last_request_and_then_the_flame_waits()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var view = hero.skeletonController!;
        view.StartPlayingAim();
        Assert.True(view._OnAim);
        Assert.Equal("aim1", view.skeletonAnimation!.GetCurrent(HeroSkeletonView.AimTrack)!.Clip.Name);
        // The two waits bracket the end of the layer: at 1.4 s it still runs, at 1.55 s in total
        // it is over.
        f.StepSeconds(1.4);
        Assert.True(view._OnAim);
        f.StepSeconds(0.15);
        Assert.False(view._OnAim);
    }

    [Fact]
    public void The_hero_comes_from_its_template_at_the_origin_and_the_camera_follows_it()
    {
        using var f = new HeroField();
        var origin = f.H.Find("PlayerOrigin")!;
        var hero = f.MakeHero();
        Assert.Equal(origin.Position, hero.Node.Position);
        Assert.Equal("Player", hero.Node.Name);
        Assert.Same(hero.Node, GameLinks.HeroManager!.GetHeroNode());
        Assert.Same(hero, LastLine.Data.HeroLink.GetHero());
        var cam = f.Runtime.Drawables.MainCamera!.Node.GetComponent<CameraFollow>()!;
        Assert.Same(hero.Node, cam.Target);
        // the same hero while it lives; a new one after the teardown
        Assert.Same(hero, HeroManager.instance.InitHero());
        HeroManager.instance.Clear();
        f.Step();
        var next = HeroManager.instance.InitHero();
        Assert.NotSame(hero, next);
        // enemies find it
        var ai = f.Spawn(3001, 3f);
        // The enemy is spawned after the second hero, so a link still holding the torn-down hero
        // would fail here.
        Assert.Same(next, ai.targetActor);
    }

    /// <summary>
    /// The share is dx × min(1, 2 × disProp). A disProp of 0.25 gives 0.5, 0.5 already gives full
    /// speed, and at 1 the cap leaves dx itself, -0.6 in the oblique row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.25f, 0.5f, false)]   // a quarter: half speed, to the right
    [InlineData(-1f, 0f, 0.5f, -1f, true)]     // half the reach: full speed
    [InlineData(-0.6f, 0.8f, 1f, -0.6f, true)]  // oblique: the x share
    [InlineData(0f, 1f, 1f, 0f, true)]         // straight up: nothing, and a hero without target faces left
    public void A_drag_walks_the_hero_along_x(float dx, float dz, float disProp, float share, bool facesLeft)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        f.Step();
        float x = hero.Node.Position.X;
        var mgr = HeroManager.instance;
        mgr.OnFingerDown();
        Assert.Equal(HeroState.Move, hero.heroState);
        mgr.OnFingerDrag(new JoyStickInfo(new Vector3(dx, 0, dz), disProp));
        // The drag moves the hero at once, between frames, so the step length is that of the frame
        // stepped before it.
        float dt = f.Runtime.Clock.DeltaTime;
        Assert.Equal(x + share * dt * 2.3f, hero.Node.Position.X, 4);
        Assert.Equal(facesLeft, hero.skeletonController!.facingLeft);
        mgr.OnFingerUp();
        Assert.Equal(HeroState.Idle, hero.heroState);
        Assert.False(mgr.isTouch);
    }

    [Fact]
    public void A_drag_while_the_hero_is_dead_moves_nothing()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // The damage is large enough to kill. Finger down and up would otherwise set Move and
        // Idle, so the closing IsDead check also proves that neither brings the hero back.
        hero.BeAttacked(1e6f, false, null, 0, false);
        float x = hero.Node.Position.X;
        HeroManager.instance.OnFingerDown();
        HeroManager.instance.OnFingerDrag(new JoyStickInfo(Vector3.UnitX, 1));
        HeroManager.instance.OnFingerUp();
        Assert.Equal(x, hero.Node.Position.X);
        Assert.True(hero.IsDead());
    }

    [Fact]
    public void A_real_press_and_drag_on_the_battle_view_walks_the_hero_and_the_release_stops_it()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        f.Step(2);
        float x = hero.Node.Position.X;
        var input = f.Runtime.Input;
        var at = new Vector2(300, 1400);
        input.SetPointer(at, true);
        f.Step();
        input.SetPointerPosition(at + new Vector2(200, 0));
        f.StepSeconds(1);
        Assert.Equal(HeroState.Move, hero.heroState);
        // One second at 2.3 units per second, with room for a few frames more or less: between
        // 2.07 and 2.415.
        Assert.InRange(hero.Node.Position.X - x, 2.3f * 0.9f, 2.3f * 1.05f);
        Assert.False(hero.skeletonController!.facingLeft);
        input.SetPointer(input.PointerPosition, false);
        f.Step(2);
        Assert.Equal(HeroState.Idle, hero.heroState);
        // The position is read once the hero is idle and compared without tolerance, so even a
        // small slide after the release fails.
        float stopped = hero.Node.Position.X;
        f.StepSeconds(0.3);
        Assert.Equal(stopped, hero.Node.Position.X);
    }
}
