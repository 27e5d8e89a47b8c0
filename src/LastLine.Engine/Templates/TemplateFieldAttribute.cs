namespace LastLine.Engine.Templates;

/// <summary>
/// Lets a template set a non-public field or property of a component (public ones are always bindable).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;
