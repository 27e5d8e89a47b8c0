/*
 * Checks SpriteAnimator as a small state machine: triggers, bools and the end of a state choose
 * the next state, and the state's frames and tracks are written to the image, sprite renderer or
 * node beside it. Controllers are built in code for the timing tests and read from JSON files and
 * templates in the last one. Time moves only through TestRuntime.Step with a fixed step length, so
 * the expected frame, angle and alpha can be worked out from the number of steps.
 */
using System.Numerics;
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Animation;

public class SpriteAnimatorTests
{
    private static readonly Texture Tex = new("t", 64, 64) { Pixels = new byte[64 * 64 * 4] };
    /// <summary>
    /// The sprites share one texture area and differ only in name, which is what the tests compare
    /// to tell frames apart.
    /// </summary>
    private static Sprite S(string name) => new(name, Tex, new RectF(0, 0, 8, 8), new Vector2(0.5f));

    /// <summary>A chest: "Closed" (one frame) → trigger "Open" → "Opening" (3 frames, once) → "Opened"; "Close" back.</summary>
    private static SpriteAnimatorController Chest() => new()
    {
        Parameters = [new() { Name = "Open", Kind = SpriteAnimatorParameterKind.Trigger }, new() { Name = "Close", Kind = SpriteAnimatorParameterKind.Trigger }],
        States =
        [
            new() { Name = "Closed", Frames = [S("c0")] },
            new() { Name = "Opening", Frames = [S("o0"), S("o1"), S("o2")], FrameRate = 10, Loop = false },
            new() { Name = "Opened", Frames = [S("o2")] },
        ],
        Transitions =
        [
            new() { From = "Closed", To = "Opening", Trigger = "Open" },
            new() { From = "Opening", To = "Opened", AfterEnd = true },
            new() { From = "*", To = "Closed", Trigger = "Close" },
        ],
    };

    [Fact]
    public void Chest_opens_on_its_trigger_plays_through_and_closes_again()
    {
        var t = new TestRuntime(step: 0.05);
        var n = t.Scene.CreateNode("normalBoxAnim");
        var img = n.AddComponent<UiImage>();
        var anim = n.AddComponent<SpriteAnimator>();
        anim.Controller = Chest();
        // No state has been asked for, so the animator starts in the first one of the list.
        t.Step();
        Assert.Equal("Closed", anim.CurrentState);
        Assert.Equal("c0", img.Sprite!.Name);
        anim.SetTrigger("Open");
        t.Step();
        Assert.Equal("Opening", anim.CurrentState);
        // At 10 frames per second a frame lasts 0.1 s. The step that fired the trigger already
        // counted 0.05 s, so two more bring the state to 0.15 s, inside the second frame.
        t.Step(2);
        Assert.Equal("o1", img.Sprite!.Name);
        // Six more steps reach 0.45 s, past the 0.3 s that three frames take. As "Opening" does
        // not loop, its AfterEnd transition has fired by then.
        t.Step(6);
        Assert.Equal("Opened", anim.CurrentState);
        // a trigger is used up by the transition it fires
        t.Step(3);
        Assert.Equal("Opened", anim.CurrentState);
        // The transition from "*" applies here although the current state is "Opened", which has
        // no transition of its own.
        anim.SetTrigger("Close");
        t.Step();
        Assert.Equal("Closed", anim.CurrentState);
        Assert.Equal("c0", img.Sprite!.Name);
    }

    [Fact]
    public void A_bool_switches_states_both_ways_and_tracks_drive_alpha_and_rotation()
    {
        // With steps of 0.1 s and tracks of 1 s, each step is a tenth of a turn.
        var t = new TestRuntime(step: 0.1);
        var bomb = t.Scene.CreateNode("Bomb");
        var sr = bomb.AddComponent<SpriteRenderer>();
        var anim = bomb.AddComponent<SpriteAnimator>();
        anim.Controller = new SpriteAnimatorController
        {
            Parameters = [new() { Name = "Left", Kind = SpriteAnimatorParameterKind.Bool }],
            States =
            [
                new() { Name = "SpinRight", Frames = [S("b")], Rotation = [new(0, 0), new(1, -360)] },
                new() { Name = "SpinLeft", Frames = [S("b")], Rotation = [new(0, 0), new(1, 360)], Alpha = [new(0, 1), new(1, 0)] },
            ],
            Transitions =
            [
                new() { From = "SpinRight", To = "SpinLeft", Bool = "Left", BoolValue = true },
                new() { From = "SpinLeft", To = "SpinRight", Bool = "Left", BoolValue = false },
            ],
        };
        t.Step(3);
        // "Left" has not been set and counts as false, so the first state keeps running: 0.3 ×
        // -360 = -108.
        Assert.Equal(-108f, bomb.LocalRotation, 1); // 0.3 s of a 1 s turn
        anim.SetBool("Left", true);
        anim.SetBool("Left", true); // setting it every frame does not restart the state
        // The change of state happens at the start of the first of these steps, so all six count
        // for the new state: 0.6 × 360 = 216, and alpha falls from 1 to 0.4.
        t.Step(6);
        Assert.Equal("SpinLeft", anim.CurrentState);
        Assert.Equal(216f, bomb.LocalRotation, 1); // 0.6 s into the new state
        Assert.Equal(0.4f, sr.Color.A, 2);
        anim.SetBool("Left", false);
        t.Step();
        Assert.Equal("SpinRight", anim.CurrentState);
    }

    [Fact]
    public void Unknown_parameters_are_reported_once_and_ignored()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        var t = new TestRuntime();
        var anim = t.Scene.CreateNode("HeadInfoUI").AddComponent<SpriteAnimator>();
        anim.Controller = Chest();
        anim.SetBool("reload", true);
        anim.SetBool("reload", false);
        anim.SetTrigger("Flash");
        // Two calls with the same unknown name leave one log entry. The trigger is a different
        // name and gets its own.
        Assert.Equal(1, log.Count("bool \"reload\""));
        Assert.Equal(1, log.Count("trigger \"Flash\""));
        // Reading an unknown bool gives false, even after it was set to true, because the value
        // was not stored.
        Assert.False(anim.GetBool("reload"));
    }

    [Fact]
    public void Controllers_load_from_files_and_inline_in_templates()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        using var c = new TempContent();
        c.WritePng("Res/Textures/ring.png", 8, 8);
        c.Write("Res/Anim/ring.anim.json", """
            { "Parameters": [ { "Name": "Flash", "Kind": "Trigger" } ],
              "States": [ { "Name": "Idle", "Frames": ["res:Res/Textures/ring"] },
                          { "Name": "Flash", "Loop": false, "Alpha": [ { "Time": 0, "Value": 1 }, { "Time": 0.2, "Value": 0.2 }, { "Time": 0.4, "Value": 1 } ] } ],
              "Transitions": [ { "From": "Idle", "To": "Flash", "Trigger": "Flash" }, { "From": "Flash", "To": "Idle", "AfterEnd": true } ] }
            """);
        // The path is given without ".anim.json"; the content manager finds the file from the
        // asset type asked for.
        var ctl = c.Manager.Load<SpriteAnimatorController>("Res/Anim/ring");
        Assert.NotNull(ctl);
        // "Flash" has no frames, so its length comes from the last key of its alpha track.
        Assert.Equal(0.4f, ctl.FindState("Flash")!.Length, 4);

        c.Write("Res/Anim/bad.anim.json", """{ "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "B" } ] }""");
        // A transition to a state that does not exist rejects the whole controller, not just that
        // transition.
        Assert.Null(c.Manager.Load<SpriteAnimatorController>("Res/Anim/bad"));
        Assert.Equal(1, log.Count("unknown state \"B\""));

        // The outer node refers to a controller file with "res:", while its child writes the
        // controller out in place. Both forms have to fill the same field.
        c.Write("Res/UI/Ring.json", """
            { "name": "image_quan", "components": [ { "type": "UiImage" },
                { "type": "SpriteAnimator", "fields": { "Controller": "res:Res/Anim/ring" } } ],
              "children": [ { "name": "Inline", "components": [ { "type": "SpriteAnimator", "fields": { "Controller": {
                  "States": [ { "Name": "Only", "Frames": ["res:Res/Textures/ring"] } ] } } } ] } ] }
            """);
        var t = new TestRuntime(step: 0.1);
        var ring = c.Manager.Load<Template>("Res/UI/Ring")!.Instantiate(t.Scene.CreateNode("buffParent"));
        var anim = ring.GetComponent<SpriteAnimator>()!;
        // This step runs in "Idle" before the trigger is set, so the count of time in "Flash"
        // starts with the next call.
        t.Step();
        anim.SetTrigger("Flash");
        t.Step(3);
        Assert.Equal("Flash", anim.CurrentState);
        // After 0.3 s the alpha is halfway between 0.2 at 0.2 s and 1 at 0.4 s, which is 0.6.
        Assert.Equal(0.6f, ring.GetComponent<UiImage>()!.Alpha, 2);
        // Five more steps reach 0.8 s, past the state's end at 0.4 s, so it has gone back to
        // "Idle".
        t.Step(5);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal("Only", ring.Find("Inline")!.GetComponent<SpriteAnimator>()!.CurrentState);
    }
}
