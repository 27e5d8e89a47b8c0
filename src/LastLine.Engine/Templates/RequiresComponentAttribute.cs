namespace LastLine.Engine.Templates;

/// <summary>
/// Declares that a component needs another one on its node (a UI image needs its rectangle). Templates add the
/// required component when the node does not list it; components built by code add it when they are created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type required) : Attribute
{
    public Type Required { get; } = required;
}
