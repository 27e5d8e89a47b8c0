/*
 * Measures the frame cost of a user interface that stays unchanged. Setup registers Build as the
 * scene's builder, loads the scene, lets a few frames settle it and then notes the layout counter.
 * Frame steps the host, which also collects draws, and LaidOut tells how far the counter has moved
 * since, so a rise means something was laid out again. Child, Image and Text are the helpers Build
 * assembles its rows from.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;

namespace LastLine.Bench;

/// <summary>
/// A screen canvas of 400 UI nodes (50 rows of a sliced background, icon, label, counter, filled bar and a
/// button with its caption, in a vertical layout) where nothing changes: the frame (tick and draw collection)
/// should allocate nothing and lay nothing out.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBench
{
    private HeadlessHost _host = null!;

    /// <summary>Rectangles laid out during the measured frames (should stay 0).</summary>
    public long LaidOut => _host.Runtime.Ui.Layout.RectsLaidOut - _laidOutAtSetup;

    /// <summary>
    /// The counter in the runtime is a running total, so this baseline is what turns it into a
    /// count for the measured frames.
    /// </summary>
    private long _laidOutAtSetup;

    public static int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 1);
        runtime.Scenes.Register("Bench", Build);
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource()) { CollectDraws = true };
        // These frames must come before the baseline is read; otherwise the layout work of
        // building the canvas would count as work of the steady frames.
        _host.Run(5);
        _laidOutAtSetup = runtime.Ui.Layout.RectsLaidOut;
    }

    private static void Build(Scene scene)
    {
        var tex = new Texture("bench", 64, 64) { Pixels = new byte[64 * 64 * 4] };
        // The four 16s leave a 32 by 32 middle of the 64 by 64 picture.
        var sliced = new Sprite("panel", tex, new RectF(0, 0, 64, 64), new Vector2(0.5f), 100, new Vector4(16, 16, 16, 16));
        var icon = new Sprite("icon", tex, new RectF(0, 0, 32, 32), new Vector2(0.5f));
        var canvasNode = scene.CreateNode("Canvas");
        canvasNode.AddComponent<UiCanvas>();
        var list = Child(canvasNode, "List");
        // The null-forgiving mark relies on Child, which puts a UiRect on each node it makes.
        var lr = list.GetComponent<UiRect>()!;
        lr.Stretch();
        var v = list.AddComponent<UiVerticalLayout>();
        v.Spacing = 4;
        v.ControlChildWidth = true;
        v.ForceExpandWidth = true;
        int nodes = 2;
        for (int i = 0; i < 50; i++)
        {
            var row = Child(list, "Row" + i);
            // Only the height is given here; the width of 0 is left for the list's layout to
            // widen, through ControlChildWidth and ForceExpandWidth above.
            row.GetComponent<UiRect>()!.Size = new Vector2(0, 34);
            Image(row, sliced).Kind = UiImageKind.Sliced;
            var ic = Child(row, "Icon", new Vector2(-480, 0), new Vector2(30, 30));
            Image(ic, icon);
            // Each label has its own number and a colour tag, so the rows differ in text and the
            // text contains markup.
            Text(Child(row, "Label", new Vector2(-300, 0), new Vector2(300, 30)), "第 " + i + " 行 <color=#ffcc00>奖励</color>");
            Text(Child(row, "Count", new Vector2(-50, 0), new Vector2(120, 30)), "x" + (i * 10));
            var bar = Image(Child(row, "Bar", new Vector2(150, 0), new Vector2(200, 20)), sliced);
            bar.Kind = UiImageKind.Filled;
            // The f suffix matters: integer division would give 0 for every row, whereas this runs
            // from 0 in the first row to 0.98 in the last.
            bar.FillAmount = i / 50f;
            var btn = Child(row, "Btn", new Vector2(400, 0), new Vector2(160, 30));
            Image(btn, sliced).Kind = UiImageKind.Sliced;
            btn.AddComponent<UiButton>().OnClick.AddListener(() => { });
            Text(Child(btn, "Txt", Vector2.Zero, new Vector2(160, 30)), "领取");
            nodes += 8;
        }
        NodeCount = nodes;
    }

    /// <summary>
    /// Makes a node with a UiRect and attaches it to the parent last, once its rectangle is filled
    /// in. A size of zero equals the default and counts as not given, so the UiRect keeps the size
    /// it was created with.
    /// </summary>
    private static Node Child(Node parent, string name, Vector2 pos = default, Vector2 size = default)
    {
        var n = new Node(name);
        var r = n.AddComponent<UiRect>();
        if (size != default) r.Size = size;
        r.Position = pos;
        n.SetParent(parent);
        return n;
    }

    /// <summary>
    /// Returns the component so that the caller can go on to set its kind or fill.
    /// </summary>
    private static UiImage Image(Node n, Sprite s)
    {
        var img = n.AddComponent<UiImage>();
        img.Sprite = s;
        return img;
    }

    private static void Text(Node n, string text)
    {
        var t = n.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 24;
    }

    /// <summary>
    /// One step covers both tick and draw collection, because Setup turned CollectDraws on.
    /// </summary>
    [Benchmark]
    public void Frame() => _host.Step();
}
