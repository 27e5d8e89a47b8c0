namespace LastLine.Engine.Animation;

/// <summary>A bool stays as set; a trigger is set once and used up by the transition it fires.</summary>
public enum SpriteAnimatorParameterKind { Bool, Trigger }
