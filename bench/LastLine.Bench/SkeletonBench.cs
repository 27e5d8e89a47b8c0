/*
 * Measures skeletal animation in a headless runtime, with or without gathering the draw list.
 * Setup generates a skeleton as JSON, loads it once and shares the data among 150 animated nodes,
 * then plays 120 frames so that measuring starts on a running scene. Every third node also carries
 * an Attacker, which keeps restarting a second clip on track 1 and adds that clip's events to the
 * owner's Fired. Setup must run before Frame or FrameAndDraw, since it creates the host both of
 * them step.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Hosting;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// 150 skeletons of 15 bones and 10 pictures each, walking on track 0, a third of them restarting a shot with
/// a "fire" event on track 1 every 0.3 s (the enemy attack cycle). <see cref="Frame"/> is the runtime frame that
/// animates them; <see cref="FrameAndDraw"/> also collects the draw list.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    private HeadlessHost _host = null!;
    private readonly DrawList _draws = new();

    /// <summary>
    /// Runs on from the frames played in Setup and is not reset before measuring.
    /// </summary>
    public int Fired { get; private set; }

    private sealed class Attacker : Component
    {
        /// <summary>
        /// View and Owner have to be assigned before OnStarted runs, because it subscribes to
        /// View's event there.
        /// </summary>
        public SkeletonAnimator View = null!;
        public SkeletonBench Owner = null!;
        private float _gap;
        private Action<ClipPlay, SkeletonEvent>? _onEvent;

        protected override void OnStarted()
        {
            _onEvent = (_, e) => { if (e.Name == "fire") Owner.Fired++; };
            View.EventFired += _onEvent;
        }

        protected override void OnFrame()
        {
            // The gap starts at 0, so the first frame already triggers a shot. It is then set to
            // 0.3 rather than increased by 0.3, so overshoot is dropped and the next shot comes on
            // the first frame at least 0.3 s later. The shoot clip has its event at 0.05 and its
            // last key at 0.25, both inside that gap.
            _gap -= Runtime.Clock.DeltaTime;
            if (_gap > 0) return;
            _gap = 0.3f;
            View.SetClip(1, "shoot", false);
        }
    }

    /// <summary>A skeleton file of 15 bones in a body-and-limbs tree with 10 slots and three clips.</summary>
    public static string SkeletonJson()
    {
        string[] names = ["root", "hip", "spine", "chest", "neck", "head", "armL", "foreL", "handL", "armR", "foreR", "handR", "legL", "legR", "bulletPoint"];
        // Runs parallel to names: entry i is the parent of bone i, and each parent stands earlier
        // in the list than its children. The empty first entry marks the root, which is written
        // without parent, offset or rotation.
        string[] parents = ["", "root", "hip", "spine", "chest", "neck", "chest", "armL", "foreL", "chest", "armR", "foreR", "hip", "hip", "handR"];
        var sb = new StringBuilder("{ \"bones\": [");
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($"{{ \"name\": \"{names[i]}\"");
            // The rotation is (i * 7) % 30, which varies the angles within 0 to 29: bone 4 gets
            // 28, bone 5 gets 35 % 30 = 5.
            if (parents[i].Length > 0) sb.Append($", \"parent\": \"{parents[i]}\", \"y\": 0.2, \"rotation\": {i * 7 % 30}");
            sb.Append(" }");
        }
        sb.Append("], \"slots\": [");
        // Ten of the 15 bones carry a picture. Slot s{i} and attachment p{i} must be spelled the
        // same in the skin below, and the region name "part" must match the one Setup's lookup
        // answers to.
        string[] drawn = ["hip", "spine", "chest", "head", "armL", "foreL", "armR", "foreR", "legL", "legR"];
        for (int i = 0; i < drawn.Length; i++)
            sb.Append(i > 0 ? "," : "").Append($"{{ \"name\": \"s{i}\", \"bone\": \"{drawn[i]}\", \"attachment\": \"p{i}\" }}");
        sb.Append("], \"skins\": { \"default\": {");
        for (int i = 0; i < drawn.Length; i++)
            sb.Append(i > 0 ? "," : "").Append($"\"s{i}\": {{ \"p{i}\": {{ \"region\": \"part\", \"x\": 0.05 }} }}");
        sb.Append("} }, \"events\": { \"fire\": {} }, \"animations\": {");
        sb.Append("\"run\": { \"bones\": {");
        // Starts at 1, so the root gets no keys and the comma test is i > 1. Bone i swings to +i
        // and then -i degrees, so bone 14 moves between 14 and -14.
        for (int i = 1; i < names.Length; i++)
            sb.Append(i > 1 ? "," : "").Append($"\"{names[i]}\": {{ \"rotate\": [ {{ \"time\": 0, \"angle\": 0 }}, {{ \"time\": 0.25, \"angle\": {i} }}, {{ \"time\": 0.5, \"angle\": -{i} }}, {{ \"time\": 0.75, \"angle\": 0 }} ], \"translate\": [ {{ \"time\": 0, \"y\": 0 }}, {{ \"time\": 0.375, \"y\": 0.02 }}, {{ \"time\": 0.75, \"y\": 0 }} ] }}");
        sb.Append("} },");
        sb.Append("\"shoot\": { \"bones\": { \"armR\": { \"rotate\": [ { \"time\": 0, \"angle\": 0 }, { \"time\": 0.1, \"angle\": 25 }, { \"time\": 0.25, \"angle\": 0 } ] }, \"foreR\": { \"rotate\": [ { \"time\": 0, \"angle\": 0 }, { \"time\": 0.1, \"angle\": -10 }, { \"time\": 0.25, \"angle\": 0 } ] } }, \"events\": [ { \"time\": 0.05, \"name\": \"fire\" } ] },");
        sb.Append("\"idle\": { \"bones\": { \"chest\": { \"scale\": [ { \"time\": 0, \"x\": 1, \"y\": 1 }, { \"time\": 1, \"x\": 1.02, \"y\": 1.02 } ] } } }");
        sb.Append("} }");
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        var atlas = new Texture("bench", 64, 64) { Pixels = new byte[64 * 64 * 4] };
        var part = new Sprite("part", atlas, new RectF(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 100);
        // The lookup gives a sprite for "part" and null for other names. A null result from Load
        // stops the bench here instead of leaving it to measure empty nodes.
        var data = SkeletonLoader.Load(SkeletonJson(), name => name == "part" ? part : null, "bench")
            ?? throw new InvalidOperationException("bench skeleton did not load");
        var runtime = new Runtime(seed: 4);
        runtime.Scenes.Register("Bench", scene =>
        {
            scene.CreateNode("camera").AddComponent<Camera>();
            for (int i = 0; i < 150; i++)
            {
                var n = scene.CreateNode("enemy" + i);
                // Lays the nodes out in 10 rows of 15, x from -7 to 7 and y from -5 to 4. Node 47
                // lands at x = 47 % 15 - 7 = -5 and y = 47 / 15 - 5 = -2.
                n.LocalPosition = new Vector3(i % 15 - 7, i / 15 - 5, 0);
                var view = n.AddComponent<SkeletonAnimator>();
                view.Data = data;
                view.SortingLayer = "AI";
                view.FlipX = i % 2 == 0;
                var run = view.SetClip(0, "run", true)!;
                // Shifts each walk by 0.01 s from its neighbour's, up to 1.49 s, so the skeletons
                // do not all sit at the same point of the clip.
                run.TrackTime = i * 0.01f;
                // Indices 0, 3, up to 147 go on to become attackers, 50 in all.
                if (i % 3 != 0) continue;
                var attacker = n.AddComponent<Attacker>();
                attacker.View = view;
                attacker.Owner = this;
            }
        });
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource());
        _host.Run(120);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>
    /// The difference from Frame is the cost of collecting. The same list is passed on each call,
    /// so no new DrawList is created per frame.
    /// </summary>
    [Benchmark]
    public void FrameAndDraw()
    {
        _host.Step();
        _host.Runtime.Drawables.Collect(_draws, _host.Runtime.Scenes);
    }
}
