/*
 * Fixes the order in which a component receives its lifecycle hooks, and how nodes pass activity,
 * removal and transforms down the tree. Most tests attach Probe components that write into one
 * shared journal, step the runtime and compare the journal with the exact expected sequence. Hooks
 * for creation, activation, deactivation and removal run inside the call that causes them, while
 * start and frame hooks wait for a step. The last two tests use plain nodes for paths, sibling
 * order and world positions.
 */
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every hook it receives into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set before the component joins a node in a scene, since OnCreated writes to it
        /// at once.
        /// </summary>
        public List<string> Journal = null!;
        public string Tag = "";
        /// <summary>
        /// Runs after the frame line is written, so whatever it triggers appears behind this
        /// probe's own entry.
        /// </summary>
        public Action<Probe>? OnFrameAction;

        protected internal override void OnCreated() => Journal.Add($"{Tag}:created");
        protected internal override void OnActivated() => Journal.Add($"{Tag}:activated");
        protected internal override void OnStarted() => Journal.Add($"{Tag}:started");
        protected internal override void OnFrame()
        {
            Journal.Add($"{Tag}:frame");
            OnFrameAction?.Invoke(this);
        }
        protected internal override void OnDeactivated() => Journal.Add($"{Tag}:deactivated");
        protected internal override void OnRemoved() => Journal.Add($"{Tag}:removed");
    }

    /// <summary>
    /// Fills Journal and Tag before AddComponent, because on a node in a scene that call already
    /// runs OnCreated and OnActivated.
    /// </summary>
    private static Probe Attach(Node n, List<string> journal, string tag)
    {
        var p = new Probe { Journal = journal, Tag = tag };
        n.AddComponent(p);
        return p;
    }

    [Fact]
    public void Component_in_scene_is_created_activated_then_started_before_its_first_frame()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var node = t.Scene.CreateNode("a");
        Attach(node, log, "a");
        // No step has run yet: both entries come from within AddComponent, and the start hook is
        // left to the next step.
        Assert.Equal(["a:created", "a:activated"], log);
        t.Step();
        Assert.Equal(["a:created", "a:activated", "a:started", "a:frame"], log);
        t.Step();
        Assert.Equal("a:frame", log[^1]);
        Assert.Single(log, "a:started");
    }

    [Fact]
    public void Detached_tree_created_inactive_is_created_on_attach_and_runs_only_once_activated()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var root = new Node("root");
        // Just the root is switched off. The child keeps its own active flag and is held back by
        // its parent.
        root.SetActive(false);
        var child = new Node("child");
        child.SetParent(root);
        Attach(root, log, "root");
        Attach(child, log, "child");
        Assert.Empty(log); // nothing happens while detached

        // A null parent together with a scene makes the tree a root of that scene, which is the
        // moment its components are created.
        root.SetParent(null, scene: t.Scene);
        Assert.Equal(["root:created", "child:created"], log); // created even though inactive

        t.Step(3);
        Assert.Equal(2, log.Count); // inactive: no start, no frames

        root.SetActive(true);
        Assert.Equal(["root:created", "child:created", "root:activated", "child:activated"], log);
        t.Step();
        // Skip(4) passes the two created and two activated entries. Both starts come before the
        // first frame hook, so a component can rely on its neighbours having started.
        Assert.Equal(["root:started", "child:started", "root:frame", "child:frame"], log.Skip(4));

        root.SetActive(false);
        Assert.Equal(["root:deactivated", "child:deactivated"], log.Skip(8));
        root.SetActive(true);
        t.Step();
        // Ten entries precede the reactivation: four from setup, four from the first active step
        // and two deactivations. What follows may hold activations and frames but no second start.
        Assert.DoesNotContain("root:started", log.Skip(10)); // start runs once in a lifetime
    }

    [Fact]
    public void Child_stays_inactive_under_inactive_parent_even_when_itself_active()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var parent = t.Scene.CreateNode("p");
        var child = parent.AddChild("c");
        var probe = Attach(child, log, "c");
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(probe.IsActiveAndEnabled);
        // Switches the child itself off while the parent is off, so that reactivating the parent
        // must not bring it back. A node runs when its own flag and those of its ancestors are on.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(probe.IsActiveAndEnabled);
        child.SetActive(true);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Removing_self_or_a_later_component_mid_frame_stops_their_calls_at_once()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var a = Attach(t.Scene.CreateNode("a"), log, "a");
        var bNode = t.Scene.CreateNode("b");
        var b = Attach(bNode, log, "b");
        var c = Attach(t.Scene.CreateNode("c"), log, "c");
        t.Step();
        log.Clear();

        // Removes b, whose turn in this frame is still to come, and then the node whose hook is
        // running. The loop over components has to survive both.
        a.OnFrameAction = self => { bNode.Remove(); self.Node.Remove(); };
        t.Step();
        // The deactivated and removed entries stand before c:frame because Remove runs those hooks
        // at once. There is no b:frame, as b was gone before its turn, and c is not skipped
        // although the two before it vanished.
        Assert.Equal(["a:frame", "b:deactivated", "b:removed", "a:deactivated", "a:removed", "c:frame"], log);
        Assert.True(a.IsRemoved && b.IsRemoved && bNode.IsRemoved);
        Assert.True(Node.IsGone(bNode));
        Assert.Null(t.Scene.Find("b"));

        log.Clear();
        t.Step();
        Assert.Equal(["c:frame"], log);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_next_frame()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var a = Attach(t.Scene.CreateNode("a"), log, "a");
        t.Step();
        a.OnFrameAction = self =>
        {
            Attach(t.Scene.CreateNode("late"), log, "late");
            // Clears the action so that the second step does not attach another node.
            self.OnFrameAction = null;
        };
        log.Clear();
        t.Step();
        // The late component is created and activated inside a's hook, but gets neither start nor
        // frame in the step that is already under way.
        Assert.Equal(["a:frame", "late:created", "late:activated"], log);
        log.Clear();
        t.Step();
        // Starts run ahead of the frame hooks, so late:started comes before a:frame even though
        // late was added after a.
        Assert.Equal(["late:started", "a:frame", "late:frame"], log);
    }

    [Fact]
    public void Delayed_removal_waits_game_time_and_disabled_component_gets_no_frames()
    {
        var t = new TestRuntime();
        var log = new List<string>();
        var node = t.Scene.CreateNode("n");
        var p = Attach(node, log, "n");
        t.Step();
        // Disables the component while its node stays active. The deactivation hook runs at once,
        // and it must not run again when the node is removed.
        p.Enabled = false;
        Assert.Equal("n:deactivated", log[^1]);
        log.Clear();
        t.Step(2);
        Assert.Empty(log);

        node.Remove(0.5f);
        // At 1/60 s per step, 0.5 s takes 30 steps. After 29 about 0.483 s have passed and the
        // node must still be there; two more steps leave one spare for rounding.
        t.Step(29);
        Assert.False(node.IsRemoved);
        t.Step(2);
        Assert.True(node.IsRemoved);
        Assert.Equal(["n:removed"], log); // already inactive: no second deactivation
    }

    [Fact]
    public void Scene_find_by_path_and_sibling_order()
    {
        var t = new TestRuntime();
        var main = t.Scene.CreateNode("Main");
        var ui = main.AddChild("UIPanel");
        var canvas = ui.AddChild("Canvas");
        var cam = canvas.AddChild("UICamera");
        var other = canvas.AddChild("Other");
        // A path searched from a node starts below that node, whereas the same search from the
        // scene has to name the root "Main" first.
        Assert.Same(cam, main.Find("UIPanel/Canvas/UICamera"));
        Assert.Same(cam, t.Scene.Find("Main/UIPanel/Canvas/UICamera"));
        Assert.Null(main.Find("UIPanel/Nope/UICamera"));
        other.SetAsFirstSibling();
        Assert.Equal(0, other.SiblingIndex);
        Assert.Equal(1, cam.SiblingIndex);
        canvas.RemoveAllChildren();
        Assert.Empty(canvas.Children);
        Assert.True(cam.IsRemoved && other.IsRemoved);
    }

    [Fact]
    public void World_transform_follows_parent_rotation_and_scale()
    {
        var t = new TestRuntime();
        var parent = t.Scene.CreateNode("p");
        parent.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = parent.AddChild("c");
        child.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // The child offset (1,0) is scaled to (2,0), turned by 90 degrees to (0,2) and moved by
        // the parent's (1,2), which gives (1,4).
        var p = child.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        // Writing a world position converts it back to local space. This is the parent's own
        // origin, so the local position becomes zero.
        child.Position = new System.Numerics.Vector3(1, 2, 0);
        Assert.Equal(0f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);
        // Without a parent, local and world positions agree, so keeping the world place turns the
        // local (0,0) into (1,2).
        child.SetParent(null, keepWorld: true);
        Assert.Equal(1f, child.LocalPosition.X, 4);
        Assert.Equal(2f, child.LocalPosition.Y, 4);
    }
}
