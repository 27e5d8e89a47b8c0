namespace LastLine.Engine.Animation;

/// <summary>Advances every active <see cref="SkeletonAnimator"/> of a runtime in <see cref="FramePhase.Animate"/>.</summary>
internal sealed class SkeletonSystem
{
    private readonly Runtime _runtime;
    private readonly List<SkeletonAnimator?> _animators = new();
    private bool _holes;

    private SkeletonSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Animate, Step);
    }

    public static SkeletonSystem For(Runtime runtime) => PerRuntime<SkeletonSystem>.Get(runtime, static r => new SkeletonSystem(r));

    public int Count => _animators.Count - (_holes ? _animators.Count(a => a is null) : 0);

    public void Add(SkeletonAnimator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(SkeletonAnimator a)
    {
        int i = a.SystemSlot;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], a)) return;
        _animators[i] = null;
        a.SystemSlot = -1;
        _holes = true;
    }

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
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = false;
    }
}
