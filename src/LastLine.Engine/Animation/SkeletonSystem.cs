namespace LastLine.Engine.Animation;

/// <summary>Advances every active <see cref="SkeletonAnimator"/> of a runtime after tweens (see <see cref="Runtime"/> for the frame order).</summary>
internal sealed class SkeletonSystem
{
    private readonly Runtime _runtime;
    private readonly SlottedList<SkeletonAnimator> _animators = new();

    internal SkeletonSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _animators.Live;

    public void Add(SkeletonAnimator a) => _animators.Add(a);

    public void Remove(SkeletonAnimator a) => _animators.Remove(a);

    internal void Step()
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
