namespace LastLine.Engine.Animation;

/// <summary>A named parameter of a sprite animator controller.</summary>
public sealed class SpriteAnimatorParameter
{
    public string Name = "";
    public SpriteAnimatorParameterKind Kind;

    /// <summary>Starting value of a bool.</summary>
    public bool Default;
}
