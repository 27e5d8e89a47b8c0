/*
 * Tests MyHurtFlashEffect on a bare runtime with fixed steps of 1/60 s and an empty scene. Flash
 * raises FillPhase on a renderer below the enemy, and later frames lower it again. The first test
 * compares the phase frame by frame with a pattern, and the second checks which renderer is
 * chosen.
 */
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Rendering;
using LastLine.Engine.Timing;

namespace LastLine.Tests.Core;

public class HurtFlashTests
{
    [Theory]
    [InlineData(1, 1f, "1 0 0 0")]
    [InlineData(2, 1f, "1 0 1 0 0")]
    [InlineData(-3, 1f, "1 0 0")]       // a negative count flashes once
    [InlineData(0, 1f, "0 0")]          // zero: no flash
    [InlineData(1, 0.5f, "1 1 0 0")]    // game time: at half speed the flash lasts twice the frames
    public void Flash_lights_the_picture_for_interval_seconds_per_flash(int count, float timeScale, string framesSeen)
    {
        var runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime, new FixedStepSource(1.0 / 60.0));
        runtime.Scenes.Register("T", _ => { });
        runtime.Scenes.Load("T");
        var enemy = runtime.Scenes.Active.CreateNode("enemy");
        var body = enemy.AddChild("body").AddComponent<SpriteRenderer>();
        var flash = enemy.AddComponent<MyHurtFlashEffect>();
        flash.flashCount = count;
        flash.flashColor = Color.Red;
        runtime.Clock.TimeScale = timeScale;
        // One frame runs before the hit, so the components are already part of the running scene.
        host.Step();

        var seen = new List<string>();
        flash.Flash();                 // hit during a frame: this frame shows the flash
        seen.Add(body.FillPhase.ToString("0"));
        // The phase right after Flash is already recorded, so the loop steps once for each
        // remaining entry.
        for (int i = 1; i < framesSeen.Split(' ').Length; i++)
        {
            host.Step();
            seen.Add(body.FillPhase.ToString("0"));
        }
        Assert.Equal(framesSeen, string.Join(" ", seen));
        // A count of zero never lights the picture, so its fill colour is not checked.
        if (count != 0) Assert.Equal(Color.Red, body.FillColor);
        // Four further frames show that the flash has really ended and does not start again.
        for (int i = 0; i < 4; i++) host.Step();
        Assert.False(flash.IsFlashing);
        Assert.Equal(0f, body.FillPhase);
    }

    [Fact]
    public void A_skeleton_is_flashed_before_a_sprite_beside_it()
    {
        var runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime, new FixedStepSource(1.0 / 60.0));
        runtime.Scenes.Register("T", _ => { });
        runtime.Scenes.Load("T");
        var enemy = runtime.Scenes.Active.CreateNode("enemy");
        // The sprite is added first, so a search by child order alone would pick the shadow
        // instead of the skeleton.
        var shadow = enemy.AddChild("shadow").AddComponent<SpriteRenderer>();
        var body = enemy.AddChild("body").AddComponent<LastLine.Engine.Animation.SkeletonAnimator>();
        var flash = enemy.AddComponent<MyHurtFlashEffect>();
        host.Step();
        flash.Flash();
        Assert.Equal(1f, body.FillPhase);
        Assert.Equal(0f, shadow.FillPhase);
        host.Step();
        Assert.Equal(0f, body.FillPhase);
    }
}
