using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Flashes an enemy's picture (its skeleton, else its sprite) when it is hit: <see cref="flashCount"/> times the fill colour at full phase for
/// <see cref="interval"/> game seconds, then back to none for as long. A hit during a flash starts the flash over.
/// The flash runs in the component's frame, so a hit costs no allocation.
/// </summary>
public sealed class MyHurtFlashEffect : Component
{
    public const int DefaultFlashCount = 1;

    public int flashCount = DefaultFlashCount;
    public Color flashColor = Color.White;
    public float interval = 1f / 60f;
    /// <summary>Names of the two material values the flash drives.</summary>
    public string fillPhaseProperty = "_FillPhase";
    public string fillColorProperty = "_FillColor";

    private SkeletonAnimator? skeleton;
    private SpriteRenderer? sprite;
    private int stepsLeft;      // half-steps still to run: odd = lit, even = dark
    private float stepTime;
    private long startFrame;

    /// <summary>True while a flash runs.</summary>
    public bool IsFlashing => stepsLeft > 0;

    /// <summary>Starts (or restarts) the flash.</summary>
    public void Flash()
    {
        if (Component.IsGone(skeleton) && Component.IsGone(sprite))
        {
            skeleton = Node.GetComponentInChildren<SkeletonAnimator>(includeInactive: true);
            sprite = skeleton is null ? Node.GetComponentInChildren<SpriteRenderer>(includeInactive: true) : null;
        }
        int count = flashCount < 0 ? 1 : flashCount;
        if (count == 0 || (skeleton is null && sprite is null)) return;
        stepsLeft = count * 2;
        stepTime = 0f;
        startFrame = Runtime.Clock.FrameCount;
        Apply(lit: true);
    }

    protected override void OnFrame()
    {
        // The frame of the hit shows the lit picture whole: counting starts with the next frame.
        if (stepsLeft <= 0 || Runtime.Clock.FrameCount == startFrame) return;
        stepTime += Runtime.Clock.DeltaTime;
        while (stepsLeft > 0 && stepTime >= interval - 1e-6f)
        {
            stepTime -= interval;
            stepsLeft--;
            Apply(lit: stepsLeft > 0 && stepsLeft % 2 == 0);
        }
    }

    protected override void OnDeactivated()
    {
        if (stepsLeft > 0) Apply(lit: false);
        stepsLeft = 0;
    }

    private void Apply(bool lit)
    {
        float phase = lit ? 1f : 0f;
        if (!Component.IsGone(skeleton))
        {
            skeleton!.FillColor = flashColor;
            skeleton.FillPhase = phase;
        }
        else if (!Component.IsGone(sprite))
        {
            sprite!.FillColor = flashColor;
            sprite.FillPhase = phase;
        }
    }
}
