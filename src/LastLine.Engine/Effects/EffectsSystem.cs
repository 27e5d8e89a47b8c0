/*
 * Holds one runtime's active emitters, trails and text layers and advances them in Step.
 * Components add themselves in OnActivated and leave in OnDeactivated; their Draw methods run
 * separately from this.
 */
using LastLine.Engine.FloatingText;

namespace LastLine.Engine.Effects;

/// <summary>Advances the particle emitters, trails and floating texts of a runtime after tweens and skeletons (see <see cref="Runtime"/> for the frame order).</summary>
internal sealed class EffectsSystem
{
    private readonly Runtime _runtime;
    private readonly SlottedList<ParticleEmitter> _emitters = new();
    private readonly SlottedList<Trail> _trails = new();
    private readonly SlottedList<FloatingTextLayer> _texts = new();

    internal EffectsSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    public void Add(ParticleEmitter e) => _emitters.Add(e);
    public void Remove(ParticleEmitter e) => _emitters.Remove(e);
    public void Add(Trail t) => _trails.Add(t);
    public void Remove(Trail t) => _trails.Remove(t);
    public void Add(FloatingTextLayer l) => _texts.Add(l);
    public void Remove(FloatingTextLayer l) => _texts.Remove(l);

    internal void Step()
    {
        float scaled = _runtime.Clock.DeltaTime, real = _runtime.Clock.UnscaledDeltaTime;
        // The count is read once, so additions made during the loop cannot extend it; a slot can
        // be null, hence the check below.
        int n = _emitters.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _emitters[i];
            if (e is not null) e.Advance(e.UnscaledTime ? real : scaled);
        }
        n = _trails.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _trails[i];
            if (t is not null) t.Advance(t.UnscaledTime ? real : scaled);
        }
        n = _texts.Count;
        // Text layers have no unscaled option: with a scaled delta of 0 their Advance returns at
        // once and texts freeze.
        for (int i = 0; i < n; i++) _texts[i]?.Advance(scaled);
        // Compacting waits until the loops end, so no index shifts mid-walk.
        _emitters.Compact();
        _trails.Compact();
        _texts.Compact();
    }
}
