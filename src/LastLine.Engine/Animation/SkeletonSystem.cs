namespace LastLine.Engine.Animation;

/// <summary>Advances every active <see cref="SkeletonAnimator"/> of a runtime in <see cref="FramePhase.Animate"/>.</summary>
internal sealed class SkeletonSystem
{
    private readonly Runtime _runtime;
    private readonly SlottedList<SkeletonAnimator> _animators = new();

    private SkeletonSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Animate, Step);
    }

    public static SkeletonSystem For(Runtime runtime) => PerRuntime<SkeletonSystem>.Get(runtime, static r => new SkeletonSystem(r));

    public int Count => _animators.Live;

    public void Add(SkeletonAnimator a) => _animators.Add(a);

    public void Remove(SkeletonAnimator a) => _animators.Remove(a);

    private void Step()
    {
        float scaled = _runtime.Clock.DeltaTime, real = _runtime.Clock.UnscaledDeltaTime;
        int count = _animators.Count; // animators added during the step start next frame
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.Advance(a.UnscaledTime ? real : scaled);
        }
        _animators.Compact();
    }
}
