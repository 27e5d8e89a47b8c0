using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Physics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// A crowded battle's physics. Half the shapes are walking enemies (kinematic bodies with boxes on "AI"), one is a
/// dynamic hero, the rest are pickups (trigger circles) and ground pieces, one of them a ground box across the whole
/// field. Each frame the enemies turn at the field's ends, the physics steps (bodies move, pairs are found, pushes
/// and trigger callbacks), and two queries per shape go into caller-owned buffers: five in six are bullet circles of
/// radius 0.2, one in six are boxes: blasts and swings of 2.4 × 2.4 at an angle, and one scan of 8.3 × 12 (about
/// the view) per frame. With <see cref="WideScans"/> every box is such a scan (the older mix of this bench: 300
/// shapes and 600 queries whose 100 scans each take in a quarter of the field).
/// <para>At 300 shapes the field is 18 units wide: packed, every bullet inside two or three enemies.
/// <see cref="Crowded"/> keeps it so for more shapes (the density grows with the count); otherwise it widens with the
/// count (<see cref="WidthPer100"/>), so that every query has as many shapes near it as at 300: a cost that grows
/// with the shapes near each query stays flat there, one that grows with all shapes does not. With
/// <see cref="WidthPer100"/> at 18 the field is a battle as it looks in play: 54 units (six or seven screens) at
/// 300 shapes.</para>
/// <para><see cref="Frame"/> is a whole runtime frame (the physics step runs in its place in the frame, the walking
/// and the queries in a frame hook); <see cref="Physics"/> is the same work without the rest of the runtime frame.
/// The <c>AllShapes</c> forms are the baseline: the same world with the broadphase switched off, which tests every
/// shape in every query and every body's shape against every shape in the step.</para>
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private const float Dt = 1f / 60f;

    /// <summary>The world's internal switch between the broadphase and testing every shape (kept for comparisons).</summary>
    private static readonly Action<PhysicsWorld, bool> SetBroadphase =
        typeof(PhysicsWorld).GetProperty("UseBroadphase", BindingFlags.Instance | BindingFlags.NonPublic)?.SetMethod
            ?.CreateDelegate<Action<PhysicsWorld, bool>>()
        ?? throw new InvalidOperationException("PhysicsWorld has no broadphase switch to compare against.");

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly List<PhysicsBody> _walkers = new();
    private readonly PhysicsShape[] _hits = new PhysicsShape[32];
    private readonly List<PhysicsShape> _scan = new();
    private Vector2[] _bullets = [];
    private Vector2[] _velocities = [];
    private int _boxes;
    private int _ai;

    [Params(300, 800, 2000)]
    public int Shapes { get; set; } = 300;

    [Params(false, true)]
    public bool Crowded { get; set; }

    /// <summary>Every box query a scan of 8.3 × 12 (the older mix, dominated by what the scans find).</summary>
    public bool WideScans { get; set; }

    public int LastHits { get; private set; }

    /// <summary>
    /// Field width per 100 shapes when the field widens with the count: 6 (18 wide at 300, every query in a crowd
    /// of overlapping enemies) or, for a battle as it looks in play, 18 (a few screens of enemies walking in a line
    /// with bullets in flight between them: 54 wide at 300, 360 at 2,000).
    /// </summary>
    public float WidthPer100 { get; set; } = 6f;

    /// <summary>Half width of the field.</summary>
    private float HalfWidth => Crowded ? 9f : WidthPer100 * Shapes / 200f;

    /// <summary>Walks and shoots from the runtime's frame hooks.</summary>
    private sealed class Battle : Component
    {
        public PhysicsQueryBench Owner = null!;
        protected override void OnFrame()
        {
            Owner.Walk();
            Owner.Shoot();
        }
    }

    private void Walk()
    {
        float edge = HalfWidth - 1;
        foreach (var body in _walkers)
        {
            float x = body.Node.Position.X;
            if (x > edge && body.Velocity.X > 0 || x < -edge && body.Velocity.X < 0) body.Velocity = -body.Velocity;
        }
    }

    private void Shoot()
    {
        var world = _world;
        float half = HalfWidth;
        int hits = 0;
        for (int i = 0; i < _bullets.Length; i++)
        {
            var b = _bullets[i] + _velocities[i] * Dt;
            if (b.X > half || b.X < -half) b.X = -b.X * 0.99f;
            _bullets[i] = b;
            hits += world.QueryCircle(b, 0.2f, _ai, _hits);
        }
        float span = 2 * half - 3f;
        for (int i = 0; i < _boxes; i++)
        {
            var at = new Vector2(i * span / _boxes - half + 1.5f, -3f);
            hits += WideScans || i == 0
                ? world.QueryBox(at, new Vector2(8.3f, 12f), 0, _ai, _scan)
                : world.QueryBox(at + new Vector2(0, (i % 5) * 0.8f), new Vector2(2.4f, 2.4f), i * 17 % 90, _ai, _scan);
        }
        LastHits = hits;
    }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 3);
        _world = runtime.Physics;
        _ai = LayerMasks.Of("AI");
        int ai = Layers.NameToLayer("AI"), hero = Layers.NameToLayer("Hero");
        float half = HalfWidth;
        int enemies = Shapes / 2, props = Shapes - enemies - 1;
        int queries = 2 * Shapes;
        _boxes = queries / 6;
        _bullets = new Vector2[queries - _boxes];
        _velocities = new Vector2[_bullets.Length];
        var shots = new RandomSource(5);
        for (int i = 0; i < _bullets.Length; i++)
        {
            _bullets[i] = new Vector2(shots.Range(-half, half), shots.Range(-3.5f, 3f));
            _velocities[i] = new Vector2(shots.Range(-12f, 12f), shots.Range(-1f, 1f));
        }
        runtime.Scenes.Register("Bench", scene =>
        {
            var rnd = new RandomSource(9);
            for (int i = 0; i < enemies; i++)
            {
                var n = scene.CreateNode("enemy" + i);
                n.Layer = ai;
                n.LocalPosition = new Vector3(rnd.Range(-half + 1, half - 1), -3f + rnd.Range(0f, 4f), 0);
                n.AddComponent<BoxShape>().Size = new Vector2(0.8f, 1.6f);
                var body = n.AddComponent<PhysicsBody>();
                body.Kind = BodyKind.Kinematic;
                body.Velocity = new Vector2(rnd.Range(-1.5f, 1.5f), 0);
                _walkers.Add(body);
            }
            var h = scene.CreateNode("hero");
            h.Layer = hero;
            h.LocalPosition = new Vector3(0, -2.6f, 0);
            h.AddComponent<CircleShape>().Radius = 0.5f;
            h.AddComponent<PhysicsBody>().GravityScale = 0;
            for (int i = 0; i < props; i++)
            {
                var n = scene.CreateNode("prop" + i);
                n.LocalPosition = new Vector3(rnd.Range(-half, half), -3.8f + rnd.Range(0f, 0.3f), 0);
                if (i == 0) { n.Tag = "Ground"; n.LocalPosition = new Vector3(0, -4.5f, 0); n.AddComponent<BoxShape>().Size = new Vector2(2 * half + 4, 0.5f); }
                else if (i % 2 == 0) n.AddComponent<CircleShape>().IsTrigger = true;
                else { n.Tag = "Ground"; n.AddComponent<BoxShape>().Size = new Vector2(1.2f, 0.3f); }
            }
            scene.CreateNode("battle").AddComponent<Battle>().Owner = this;
        });
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource());
        _host.Run(10);
    }

    /// <summary>One whole runtime frame with the broadphase.</summary>
    [Benchmark]
    public void Frame()
    {
        SetBroadphase(_world, true);
        _host.Step();
    }

    /// <summary>One whole runtime frame testing every shape, as before the broadphase.</summary>
    [Benchmark]
    public void FrameAllShapes()
    {
        SetBroadphase(_world, false);
        _host.Step();
    }

    /// <summary>The physics of a frame with the broadphase: turn the walkers, step, query.</summary>
    [Benchmark]
    public void Physics()
    {
        SetBroadphase(_world, true);
        Walk();
        _world.Step();
        Shoot();
    }

    /// <summary>The physics of a frame testing every shape: the baseline.</summary>
    [Benchmark(Baseline = true)]
    public void PhysicsAllShapes()
    {
        SetBroadphase(_world, false);
        Walk();
        _world.Step();
        Shoot();
    }
}

/// <summary>
/// The scaling table of <see cref="PhysicsQueryBench"/> for the quick checks: for each size and field, the
/// broadphase and the all-shapes baseline run in alternating rounds in one process (the machine is shared and
/// noisy), and the table gives the mean time and allocated bytes per steady frame and the speed-up.
/// </summary>
public static class PhysicsScaling
{
    public static void Print(int rounds = 3)
    {
        Console.WriteLine("physics scaling: a frame's physics (step and 2 queries per shape), side by side in one process");
        Console.WriteLine("| shapes | field | queries | measured | all shapes ms/frame | broadphase ms/frame | speed-up | all shapes B/frame | broadphase B/frame |");
        Console.WriteLine("|---:|---|---|---|---:|---:|---:|---:|---:|");
        foreach (int shapes in new[] { 300, 800, 2000 })
            Row(shapes, crowded: false, wide: false, whole: false, rounds, per100: 18f); // a battle as it looks in play
        foreach (int shapes in new[] { 300, 800, 2000 })
            foreach (bool crowded in new[] { false, true })
                if (!crowded || shapes != 300) Row(shapes, crowded, wide: false, whole: false, rounds); // the same field at 300
        Row(300, crowded: false, wide: true, whole: false, rounds);
        Row(300, crowded: false, wide: false, whole: true, rounds);
        Row(300, crowded: false, wide: true, whole: true, rounds);
    }

    private static void Row(int shapes, bool crowded, bool wide, bool whole, int rounds, float per100 = 6f)
    {
        var grid = new PhysicsQueryBench { Shapes = shapes, Crowded = crowded, WideScans = wide, WidthPer100 = per100 };
        var all = new PhysicsQueryBench { Shapes = shapes, Crowded = crowded, WideScans = wide, WidthPer100 = per100 };
        grid.Setup();
        all.Setup();
        // warm both up to the same frame, so that they stay the same world and can be checked against each other
        Action gridFrame = whole ? grid.Frame : grid.Physics, allFrame = whole ? all.FrameAllShapes : all.PhysicsAllShapes;
        for (int i = 0; i < 300; i++) { gridFrame(); allFrame(); }
        double gridMs = 0, allMs = 0, gridBytes = 0, allBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            var (am, ab, frames) = Timed(allFrame, 0);
            var (gm, gb, _) = Timed(gridFrame, frames);
            allMs += am; allBytes += ab; gridMs += gm; gridBytes += gb;
        }
        string same = grid.LastHits == all.LastHits ? "" : $" (hits differ: {grid.LastHits} against {all.LastHits})";
        string field = crowded ? "18 wide, packed" : per100 > 6f ? $"{per100 * shapes / 100:F0} wide, battle" : $"{6 * shapes / 100} wide, packed";
        string mix = wide ? $"{2 * shapes} ({shapes / 3} of them 8.3 × 12 scans)" : $"{2 * shapes}";
        string measured = whole ? "whole runtime frame" : "physics";
        Console.WriteLine($"| {shapes} | {field} | {mix} | {measured} | {allMs / rounds:F3} | {gridMs / rounds:F3} | {allMs / gridMs:F1}× | {allBytes / rounds:F1} | {gridBytes / rounds:F1} |{same}");
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames (0: as many as take about a quarter of a second, at least 100) and gives
    /// ms and bytes per frame and the number of frames.
    /// </summary>
    private static (double ms, double bytes, int frames) Timed(Action frame, int frames)
    {
        int measured = frames;
        if (frames == 0)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            frame(); // a probe frame: it counts towards the frames run, not towards the figures
            frames = Math.Max(100, (int)(250 / Math.Max(sw.Elapsed.TotalMilliseconds, 0.001)));
            measured = frames - 1;
        }
        var (ms, bytes) = QuickChecks.Measure(frame, warmup: 0, frames: measured);
        return (ms, bytes, frames);
    }
}
