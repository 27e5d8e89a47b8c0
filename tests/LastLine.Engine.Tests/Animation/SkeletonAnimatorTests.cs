using System.Numerics;
using LastLine.Engine.Animation;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Animation;

public class SkeletonAnimatorTests
{
    private static SkeletonAnimator Spawn(TestRuntime t, string name, SkeletonData data, Vector2 at = default)
    {
        var node = t.Scene.CreateNode(name);
        node.LocalPosition = new Vector3(at, 0);
        var view = node.AddComponent<SkeletonAnimator>();
        view.Data = data;
        return view;
    }

    [Fact]
    public void A_shot_restarted_every_009_s_fires_every_time_with_the_muzzle_where_the_frame_shows_it()
    {
        var t = new TestRuntime();
        var view = Spawn(t, "hero", SkeletonFixture.Load(), new Vector2(2, -3));
        view.SetClip(0, "idle", true);
        int restarts = 0;
        var muzzles = new List<Vector2>();
        var armTurns = new List<float>();
        view.EventFired += (play, e) =>
        {
            if (e.Name != "fire") return;
            muzzles.Add(view.BoneWorldPosition(view.FindBone("bulletPoint")!));
            armTurns.Add(view.FindBone("arm")!.SkeletonRotation);
        };
        t.Runtime.Timers.Every(0.09f, () =>
        {
            view.SetClip(1, "shoot", false)!.TimeScale = 1.25f;
            restarts++;
        }, firstDelay: 0);
        t.Step(180);
        Assert.InRange(restarts, 28, 34);
        Assert.Equal(restarts, muzzles.Count);
        // listeners see this frame's pose: the new shot has just begun (1/60 s × 1.25 of a swing to 20° in 0.1 s
        // is about 4°), not the pose of the previous shot near its end
        Assert.All(armTurns, a => Assert.InRange(a, 3.5f, 5f));
        // so the muzzle, 0.9 from the shoulder at x 2.2, is a little short of its rest x of 3.1
        Assert.All(muzzles, m => Assert.InRange(m.X, 3.09f, 3.1f));
    }

    private sealed class Shooter : Component
    {
        public SkeletonAnimator View = null!;
        public int Shots;

        protected internal override void OnFrame()
        {
            // the enemy's attack cycle: once the shot on track 0 is over, idle and shoot again
            var current = View.GetCurrent(0);
            if (current is { IsComplete: true } && current.Clip.Name == "shoot")
            {
                Shots++;
                View.SetClip(0, "shoot", false);
            }
        }
    }

    [Fact]
    public void Completion_of_track_0_is_seen_by_the_frame_hooks()
    {
        var t = new TestRuntime();
        var view = Spawn(t, "enemy", SkeletonFixture.Load());
        var shooter = view.Node.AddComponent<Shooter>();
        shooter.View = view;
        int fired = 0;
        view.EventFired += (_, e) => fired += e.Name == "fire" ? 1 : 0;
        view.SetClip(0, "shoot", false);
        t.Step(120); // 2 s of 0.3 s shots, with a frame to see each completion
        Assert.InRange(shooter.Shots, 5, 7);
        Assert.Equal(shooter.Shots + 1, fired);
    }

    [Fact]
    public void Switching_skeleton_data_keeps_the_listeners_and_the_facing()
    {
        var t = new TestRuntime();
        var first = SkeletonFixture.Load(name: "skin1001");
        var second = SkeletonFixture.Load(SkeletonFixture.Json.Replace("\"x\": 0.2, \"y\": 0.5", "\"x\": 0.3, \"y\": 0.6"), "skin1002");
        var view = Spawn(t, "hero", first);
        view.FlipX = true;
        int fires = 0;
        view.EventFired += (_, e) => fires += e.Name == "fire" ? 1 : 0;
        view.SetClip(1, "shoot", false);
        t.Step(2);
        Assert.Equal(1, fires);

        var oldArm = view.FindBone("arm");
        view.Data = second;
        Assert.Null(view.GetCurrent(1));
        Assert.NotSame(oldArm, view.FindBone("arm"));
        Assert.True(view.Skeleton!.FlipX);
        Assert.Equal(-0.3f, view.FindBone("arm")!.WorldX, 4);
        view.SetClip(1, "shoot", false);
        t.Step(2);
        Assert.Equal(2, fires);
        view.Data = first;
        Assert.Equal(-0.2f, view.FindBone("arm")!.WorldX, 4);
    }

    [Fact]
    public void Each_instance_draws_its_slots_in_order_with_its_own_flash()
    {
        var t = new TestRuntime();
        var data = SkeletonFixture.Load();
        var hit = Spawn(t, "hit", data, new Vector2(-2, 0));
        var calm = Spawn(t, "calm", data, new Vector2(2, 0));
        hit.SortingLayer = calm.SortingLayer = "AI";
        hit.FillColor = Color.Red;
        hit.FillPhase = 1;
        t.Host.CollectDraws = true;
        t.Step();

        var draws = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, SkeletonFixture.Atlas)).ToArray();
        Assert.Equal(6, draws.Length); // body, arm, gun for each; the flash slot shows nothing
        Assert.Equal([0f, 100f, 160f, 0f, 100f, 160f], draws.Select(d => d.Source.X));
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f], draws.Select(d => d.FillPhase));
        Assert.Equal(Color.Red, draws[0].FillColor);
        // the body of "hit" stands at x = −2 world: 200 px left of the screen centre, 1 × 1.5 units big
        var body = draws[0];
        Assert.Equal(540 - 200 - 50, body.P0.X, 2);
        Assert.Equal(150, body.P0.Y - body.P3.Y, 2);
    }

    [Fact]
    public void An_inactive_skeleton_stands_still_and_goes_on_when_active_again()
    {
        var t = new TestRuntime();
        var view = Spawn(t, "enemy", SkeletonFixture.Load());
        var run = view.SetClip(0, "run", true)!;
        t.Step(30);
        Assert.Equal(0.5f, run.TrackTime, 3);
        view.Node.SetActive(false);
        t.Step(30);
        Assert.Equal(0.5f, run.TrackTime, 3);
        view.Node.SetActive(true);
        t.Step(30);
        Assert.Equal(1f, run.TrackTime, 3);

        // template settings: a skin and a first clip picked when the component is created
        var node = new Node("templated");
        var templated = node.AddComponent<SkeletonAnimator>();
        templated.Data = SkeletonFixture.Load();
        templated.InitialSkin = "0_Gatling Gun";
        templated.InitialClip = "idle";
        t.Scene.Add(node);
        Assert.Equal("idle", templated.GetCurrent(0)!.Clip.Name);
        Assert.Equal("AI/soldier/gatling", templated.Skeleton!.FindSlot("gun")!.Attachment!.Region.Name);
    }
}
