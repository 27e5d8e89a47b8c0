using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Physics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// A crowded battle's physics: 300 shapes (150 walking enemies with kinematic bodies and boxes on "AI", a
/// dynamic hero, pickups and ground pieces), and 600 overlap queries a frame from the frame hooks: 500 bullet
/// circles and 100 hero scan boxes, into caller-owned buffers. One frame is the whole runtime frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private HeadlessHost _host = null!;

    public int LastHits { get; private set; }

    private sealed class Walker : Component
    {
        public PhysicsBody Body = null!;
        protected override void OnFrame()
        {
            var p = Node.Position;
            if (p.X > 8 && Body.Velocity.X > 0 || p.X < -8 && Body.Velocity.X < 0) Body.Velocity = -Body.Velocity;
        }
    }

    private sealed class Shooter : Component
    {
        private readonly PhysicsShape[] _hits = new PhysicsShape[32];
        private readonly List<PhysicsShape> _scan = new();
        private readonly Vector2[] _bullets = new Vector2[500];
        private readonly Vector2[] _velocities = new Vector2[500];
        private int _ai;
        public PhysicsQueryBench Owner = null!;

        protected override void OnStarted()
        {
            _ai = 1 << Layers.NameToLayer("AI");
            var rnd = new RandomSource(5);
            for (int i = 0; i < _bullets.Length; i++)
            {
                _bullets[i] = new Vector2(rnd.Range(-9f, 9f), rnd.Range(-3.5f, 3f));
                _velocities[i] = new Vector2(rnd.Range(-12f, 12f), rnd.Range(-1f, 1f));
            }
        }

        protected override void OnFrame()
        {
            var world = Runtime.Physics;
            float dt = Runtime.Clock.DeltaTime;
            int hits = 0;
            for (int i = 0; i < _bullets.Length; i++)
            {
                var b = _bullets[i] + _velocities[i] * dt;
                if (b.X is > 9 or < -9) b.X = -b.X * 0.99f;
                _bullets[i] = b;
                hits += world.QueryCircle(b, 0.2f, _ai, _hits);
            }
            for (int i = 0; i < 100; i++)
                hits += world.QueryBox(new Vector2(i * 0.15f - 7.5f, -3f), new Vector2(8.3f, 12f), 0, _ai, _scan);
            Owner.LastHits = hits;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 3);
        int ai = Layers.NameToLayer("AI"), hero = Layers.NameToLayer("Hero");
        runtime.Scenes.Register("Bench", scene =>
        {
            var rnd = new RandomSource(9);
            for (int i = 0; i < 150; i++)
            {
                var n = scene.CreateNode("enemy" + i);
                n.Layer = ai;
                n.LocalPosition = new Vector3(rnd.Range(-8f, 8f), -3f + rnd.Range(0f, 4f), 0);
                n.AddComponent<BoxShape>().Size = new Vector2(0.8f, 1.6f);
                var body = n.AddComponent<PhysicsBody>();
                body.Kind = BodyKind.Kinematic;
                body.Velocity = new Vector2(rnd.Range(-1.5f, 1.5f), 0);
                n.AddComponent<Walker>().Body = body;
            }
            var h = scene.CreateNode("hero");
            h.Layer = hero;
            h.LocalPosition = new Vector3(0, -2.6f, 0);
            h.AddComponent<CircleShape>().Radius = 0.5f;
            h.AddComponent<PhysicsBody>().GravityScale = 0;
            for (int i = 0; i < 149; i++)
            {
                var n = scene.CreateNode("prop" + i);
                n.LocalPosition = new Vector3(rnd.Range(-9f, 9f), -3.8f + rnd.Range(0f, 0.3f), 0);
                if (i % 2 == 0) n.AddComponent<CircleShape>().IsTrigger = true;
                else { n.Tag = "Ground"; n.AddComponent<BoxShape>().Size = new Vector2(1.2f, 0.3f); }
            }
            scene.CreateNode("shooter").AddComponent<Shooter>().Owner = this;
        });
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource());
        _host.Run(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
