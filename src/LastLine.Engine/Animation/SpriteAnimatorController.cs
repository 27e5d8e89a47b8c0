using LastLine.Engine.Content;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Animation;

/// <summary>
/// The states, parameters and transitions of a sprite-frame animation (a chest that opens and closes, a ring
/// that flashes). Loaded from "&lt;path&gt;.anim.json" (an object with these fields; frames as "res:" sprites) or
/// written out in place in a template. The first state, unless <see cref="DefaultState"/> names another, is the
/// one an animator starts in.
/// </summary>
public sealed class SpriteAnimatorController
{
    public List<SpriteAnimatorParameter> Parameters = new();
    public List<SpriteAnimatorState> States = new();
    public List<SpriteAnimatorTransition> Transitions = new();
    public string? DefaultState;

    public SpriteAnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public SpriteAnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    internal static SpriteAnimatorController? ParseFile(ContentLoadContext ctx, string file)
    {
        var c = SettingsLoader.LoadFile(ctx, typeof(SpriteAnimatorController), file) as SpriteAnimatorController;
        if (c is null) return null;
        var problem = c.Validate();
        if (problem is not null) { ctx.Fail(problem); return null; }
        return c;
    }

    /// <summary>The first inconsistency (a transition to an unknown state, an unknown parameter), or null.</summary>
    public string? Validate()
    {
        if (States.Count == 0) return "no states";
        if (DefaultState is not null && FindState(DefaultState) is null) return $"default state \"{DefaultState}\" is not a state";
        foreach (var t in Transitions)
        {
            if (FindState(t.To) is null) return $"transition to unknown state \"{t.To}\"";
            if (t.From != "*" && FindState(t.From) is null) return $"transition from unknown state \"{t.From}\"";
            if (t.Trigger is not null && FindParameter(t.Trigger) is not { Kind: SpriteAnimatorParameterKind.Trigger })
                return $"transition on unknown trigger \"{t.Trigger}\"";
            if (t.Bool is not null && FindParameter(t.Bool) is not { Kind: SpriteAnimatorParameterKind.Bool })
                return $"transition on unknown bool \"{t.Bool}\"";
        }
        return null;
    }
}
