using System.Numerics;
using LastLine.Engine.Tweens;
using LastLine.Engine.Effects;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Core;

/// <summary>
/// One pooled effect: an instance of an effect template and the request it serves now. A recycle timer set for
/// one use belongs to the effect's node, so it ends when the effect goes back to its pool and a late timer
/// never returns the effect while it serves a later request.
/// </summary>
public sealed class EffectObject
{
    /// <summary>The request it serves now; its values are replaced at every reuse.</summary>
    public readonly EffectInfo effectInfo = new();

    public readonly Node sceneObject;

    /// <summary>The particle emitters of the effect (its own and its children's).</summary>
    public readonly ParticleEmitter[] particleSystem;

    private TimerHandle? recycleTimer;
    private readonly Action recycleSelf;

    public EffectObject(Node sceneObject)
    {
        this.sceneObject = sceneObject;
        var found = new List<ParticleEmitter>();
        sceneObject.GetComponentsInChildren(found, includeInactive: true);
        particleSystem = found.ToArray();
        recycleSelf = RecycleSelf;
        // made with the pooled object: no use of it makes them, the first one included
        recycleTimer = TimerHandle.Unarmed();
        move = Tweener.MoveAhead(sceneObject);
    }

    public Node transform => sceneObject;

    public string name => sceneObject.Name;

    /// <summary>True when its scene object was removed.</summary>
    public bool IsGone => sceneObject.IsRemoved;

    /// <summary>Activates the effect and starts its particles.</summary>
    public void Play()
    {
        if (IsGone) return;
        sceneObject.SetActive(true);
        foreach (var p in particleSystem) if (!p.IsRemoved) p.Play();
    }

    /// <summary>Stops the particles, hides the effect and forgets any pending recycle.</summary>
    public void Stop()
    {
        CancelRecycleTimer();
        if (IsGone) return;
        foreach (var p in particleSystem) if (!p.IsRemoved) p.Stop();
        sceneObject.SetActive(false);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="dur"/> seconds of game time (replacing an earlier timer).</summary>
    public void SetRecycleTimer(float dur, Action action)
    {
        CancelRecycleTimer();
        if (sceneObject.Runtime is not { } runtime) return; // not in a scene (removed): nothing to time
        recycleTimer = runtime.Timers.Restart(recycleTimer, dur, action, realTime: false, owner: sceneObject);
    }

    /// <summary>Returns the effect to its pool after <paramref name="dur"/> seconds of game time.</summary>
    public void SetRecycleTimer(float dur) => SetRecycleTimer(dur, recycleSelf);

    /// <summary>Returns the effect to its pool.</summary>
    public void RecycleSelf() => EffectSystem.instance.RemoveEffect(this);

    /// <summary>True while a recycle is pending.</summary>
    public bool HasRecycleTimer => recycleTimer is { IsActive: true };

    private ValueTween<Vector3>? move;

    /// <summary>Slides the effect to a world position (the rise of a coin); the same slide is run again at every use.</summary>
    public void MoveTo(Vector3 to, float duration)
    {
        if (IsGone || sceneObject.Runtime is null) return;
        (move ??= Tweener.MoveAhead(sceneObject)).Restart(to, duration);
    }

    internal void CancelRecycleTimer()
    {
        recycleTimer?.Cancel(); // the handle is kept and armed again at the next use
    }
}
