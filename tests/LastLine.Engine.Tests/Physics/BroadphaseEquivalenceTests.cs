using System.Numerics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Physics;

/// <summary>
/// The broadphase must give what testing every shape gives, in the same order, while shapes move, change size,
/// switch off and on, are removed and made. A seeded battle of random shapes is shaken every frame and compared
/// with the all-shapes path, query by query and callback by callback.
/// </summary>
public class BroadphaseEquivalenceTests
{
    private static readonly int Ai = Layers.NameToLayer("AI");
    private static readonly int Hero = Layers.NameToLayer("Hero");
    private static readonly int Bullet = Layers.NameToLayer("Bullet");

    /// <summary>Writes every callback its node hears into the battle's shared log.</summary>
    private sealed class Recorder : Component, ITriggerListener, IContactListener
    {
        public List<string> Log = null!;
        public Func<int> Frame = null!;

        private void Add(string kind, PhysicsShape own, PhysicsShape other) =>
            Log.Add($"{Frame()} {own.Node.Name} {kind} {other.Node.Name}");

        public void OnTriggerBegin(PhysicsShape own, PhysicsShape other) => Add("tb", own, other);
        public void OnTriggerStay(PhysicsShape own, PhysicsShape other) => Add("ts", own, other);
        public void OnTriggerEnd(PhysicsShape own, PhysicsShape other) => Add("te", own, other);
        public void OnContactBegin(PhysicsShape own, PhysicsShape other) => Add("cb", own, other);
        public void OnContactStay(PhysicsShape own, PhysicsShape other) => Add("cs", own, other);
        public void OnContactEnd(PhysicsShape own, PhysicsShape other) => Add("ce", own, other);
    }

    /// <summary>
    /// A random battle: walking kinematic enemies, falling dynamic crates, flying trigger bullets, static pickups and
    /// ground pieces, a ground box far wider than the cells, shapes of size zero, and a few shapes on children of a
    /// turning, scaling parent. Every decision comes from its own seeded source, so two battles built with the
    /// same seed go through the same changes as long as their physics agrees.
    /// </summary>
    private sealed class Battle
    {
        public readonly TestRuntime T = new();
        public readonly PhysicsWorld World;
        public readonly List<string> Log = new();
        private readonly Random _rnd;
        private readonly List<Node> _nodes = new();
        private readonly Node _group;
        private int _made;

        public Battle(int seed, int count, bool broadphase)
        {
            _rnd = new Random(seed);
            World = T.Runtime.Physics;
            World.UseBroadphase = broadphase;
            World.Gravity = new Vector2(0, -6f);

            var ground = T.Scene.CreateNode("ground");
            ground.LocalPosition = new Vector3(0, -8, 0);
            ground.AddComponent<BoxShape>().Size = new Vector2(400, 1);
            Listen(ground);
            _nodes.Add(ground);

            _group = T.Scene.CreateNode("group");
            _group.LocalPosition = new Vector3(3, 2, 0);
            for (int i = 0; i < count; i++) Make();
        }

        public int Frame => (int)T.Runtime.Clock.FrameCount;

        private void Listen(Node n)
        {
            var r = n.AddComponent<Recorder>();
            r.Log = Log;
            r.Frame = () => Frame;
        }

        private float F(float min, float max) => min + (float)_rnd.NextDouble() * (max - min);

        public void Make()
        {
            int kind = _rnd.Next(7);
            var parent = kind == 6 ? _group : null;
            var n = parent is null ? T.Scene.CreateNode("n" + _made) : parent.AddChild("n" + _made);
            _made++;
            n.LocalPosition = new Vector3(F(-25, 25), F(-7, 6), 0);
            n.LocalRotation = _rnd.Next(3) == 0 ? F(0, 360) : 0;
            switch (kind)
            {
                case 0: // walking enemy
                    n.Layer = Ai;
                    n.AddComponent<BoxShape>().Size = new Vector2(F(0.5f, 1.2f), F(1, 2));
                    n.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
                    n.GetComponent<PhysicsBody>()!.Velocity = new Vector2(F(-3, 3), 0);
                    break;
                case 1: // falling crate or ball
                    n.Layer = Hero;
                    if (_rnd.Next(2) == 0) n.AddComponent<CircleShape>().Radius = F(0.2f, 0.8f);
                    else n.AddComponent<BoxShape>().Size = new Vector2(F(0.3f, 1.5f), F(0.3f, 1.5f));
                    n.AddComponent<PhysicsBody>().Mass = F(0.5f, 3);
                    break;
                case 2: // bullet
                    n.Layer = Bullet;
                    var c = n.AddComponent<CircleShape>();
                    c.Radius = F(0.05f, 0.3f);
                    c.IsTrigger = true;
                    var b = n.AddComponent<PhysicsBody>();
                    b.Kind = BodyKind.Kinematic;
                    b.Velocity = new Vector2(F(-20, 20), F(-2, 2));
                    break;
                case 3: // pickup
                    n.AddComponent<CircleShape>().IsTrigger = true;
                    break;
                case 4: // ground piece, sometimes of size zero
                    n.Tag = "Ground";
                    n.AddComponent<BoxShape>().Size = _rnd.Next(4) == 0 ? Vector2.Zero : new Vector2(F(0.5f, 4), F(0.2f, 0.6f));
                    break;
                case 5: // a point-sized trigger on a body
                    n.Layer = Ai;
                    n.AddComponent<CircleShape>().Radius = 0;
                    n.GetComponent<CircleShape>()!.IsTrigger = true;
                    n.AddComponent<PhysicsBody>().GravityScale = 0;
                    break;
                default: // a child of the turning group, with a second shape on the same node
                    n.Layer = Ai;
                    n.AddComponent<BoxShape>().Size = new Vector2(F(0.2f, 1), F(0.2f, 1));
                    var second = n.AddComponent<CircleShape>();
                    second.Radius = F(0.1f, 0.5f);
                    second.Offset = new Vector2(F(-0.5f, 0.5f), 0);
                    second.IsTrigger = true;
                    break;
            }
            Listen(n);
            _nodes.Add(n);
        }

        /// <summary>What a frame does to the battle before it steps.</summary>
        public void Shake()
        {
            _group.LocalRotation += 7;
            _group.LocalScale = new Vector3(1 + 0.3f * MathF.Sin(Frame * 0.1f), 1, 1);
            for (int k = 0; k < 12; k++)
            {
                var n = _nodes[_rnd.Next(_nodes.Count)];
                if (n.IsRemoved) continue;
                switch (_rnd.Next(12))
                {
                    case 0: case 1: // across the field, many cells away
                        n.LocalPosition = new Vector3(F(-25, 25), F(-7, 6), 0);
                        break;
                    case 2: case 3: // a short step, mostly within its cells
                        n.LocalPosition += new Vector3(F(-0.3f, 0.3f), F(-0.3f, 0.3f), 0);
                        break;
                    case 4:
                        n.LocalRotation += F(-40, 40);
                        break;
                    case 5: // a shape switched off or back on
                        var shape = n.GetComponent<PhysicsShape>();
                        if (shape is not null) shape.Enabled = !shape.Enabled;
                        break;
                    case 6:
                        n.SetActive(!n.ActiveSelf);
                        break;
                    case 7: // grows huge, shrinks to nothing, or back to a common size
                        if (n.GetComponent<BoxShape>() is { } box)
                            box.Size = _rnd.Next(3) switch { 0 => new Vector2(F(60, 300), 2), 1 => Vector2.Zero, _ => new Vector2(1, 1) };
                        else if (n.GetComponent<CircleShape>() is { } circle)
                            circle.Radius = _rnd.Next(3) switch { 0 => F(40, 120), 1 => 0, _ => 0.5f };
                        break;
                    case 8:
                        if (n.Name != "ground") n.Remove();
                        break;
                    case 9:
                        Make();
                        break;
                    case 10:
                        n.Layer = _rnd.Next(3) switch { 0 => Ai, 1 => Hero, _ => Bullet };
                        break;
                    default:
                        if (n.GetComponent<PhysicsShape>() is { } s) s.IsTrigger = !s.IsTrigger;
                        break;
                }
            }
            // bodies that left the field come back, so the battle stays crowded
            foreach (var n in _nodes)
                if (!n.IsRemoved && n.Parent is null && (MathF.Abs(n.Position.X) > 30 || n.Position.Y < -20))
                    n.LocalPosition = new Vector3(F(-25, 25), F(0, 6), 0);
        }

        public (Vector2 center, float radius, Vector2 size, float angle, int mask) RandomQuery()
        {
            int mask = _rnd.Next(4) switch { 0 => PhysicsWorld.AllLayers, 1 => 1 << Ai, 2 => (1 << Ai) | (1 << Hero), _ => 1 };
            float reach = _rnd.Next(10) == 0 ? F(10, 80) : F(0, 3); // now and then a query over much of the field
            return (new Vector2(F(-28, 28), F(-9, 7)), reach, new Vector2(reach * 2, F(0, 4)), F(0, 180), mask);
        }

        public string Positions() => string.Join(";", _nodes.Where(n => !n.IsRemoved).Select(n => $"{n.Name}@{n.Position.X:R},{n.Position.Y:R}"));
    }

    private static string[] Names(PhysicsShape[] buffer, int n) => buffer.Take(n).Select(s => s.Node.Name + "/" + s.GetType().Name).ToArray();

    private static string[] Names(List<PhysicsShape> list) => list.Select(s => s.Node.Name + "/" + s.GetType().Name).ToArray();

    [Theory]
    [InlineData(11, 120, 1.5f)]
    [InlineData(12, 400, 1.5f)]
    [InlineData(13, 250, 0.25f)] // small cells: shapes span many and go to the large list often
    [InlineData(14, 250, 6f)]
    public void Queries_match_testing_every_shape_in_content_and_order(int seed, int count, float cellSize)
    {
        var battle = new Battle(seed, count, broadphase: true);
        var world = battle.World;
        world.CellSize = cellSize;
        var big = new PhysicsShape[512];
        var small = new PhysicsShape[3];
        var list = new List<PhysicsShape>();
        int compared = 0, nonEmpty = 0;

        for (int frame = 0; frame < 60; frame++)
        {
            battle.Shake();
            battle.T.Step();
            for (int q = 0; q < 40; q++)
            {
                if (q == 20) battle.Shake(); // moves between queries in the same frame count too
                var (center, radius, size, angle, mask) = battle.RandomQuery();

                world.UseBroadphase = false;
                var circle = Names(big, world.QueryCircle(center, radius, mask, big));
                var box = Names(big, world.QueryBox(center, size, angle, mask, big));
                var circleShort = Names(small, world.QueryCircle(center, radius, mask, small));
                world.QueryBox(center, size, angle, mask, list);
                var boxList = Names(list);
                var point = world.QueryPoint(center, mask);

                world.UseBroadphase = true;
                Assert.Equal(circle, Names(big, world.QueryCircle(center, radius, mask, big)));
                Assert.Equal(box, Names(big, world.QueryBox(center, size, angle, mask, big)));
                Assert.Equal(circleShort, Names(small, world.QueryCircle(center, radius, mask, small)));
                world.QueryBox(center, size, angle, mask, list);
                Assert.Equal(boxList, Names(list));
                Assert.Same(point, world.QueryPoint(center, mask));
                compared++;
                if (circle.Length + box.Length > 0) nonEmpty++;
            }
        }
        // the battle must really be crowded for the comparison to mean something
        Assert.True(nonEmpty > compared / 3, $"only {nonEmpty} of {compared} queries found anything");
        Assert.True(world.LargeShapeCount >= 1, "the ground box should be kept aside as a large shape");
    }

    [Theory]
    [InlineData(21, 150)]
    [InlineData(22, 300)]
    [InlineData(23, 500)]
    public void Steps_push_and_report_the_same_pairs_in_the_same_order(int seed, int count)
    {
        var grid = new Battle(seed, count, broadphase: true);
        var all = new Battle(seed, count, broadphase: false);

        for (int frame = 0; frame < 90; frame++)
        {
            grid.Shake();
            all.Shake();
            grid.T.Step();
            all.T.Step();
            Assert.Equal(all.Positions(), grid.Positions());
            Assert.Equal(all.Log.Count, grid.Log.Count);
        }
        Assert.Equal(all.Log, grid.Log);
        // triggers, solid contacts and their ends all took place
        foreach (var kind in new[] { " tb ", " ts ", " te ", " cb ", " cs ", " ce " })
            Assert.Contains(all.Log, e => e.Contains(kind));
    }
}
