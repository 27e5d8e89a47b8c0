using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Clips what its node's children draw to its rectangle (a scroll view's viewport), and keeps the pointer from
/// reaching children outside it. Clips nest by intersection.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiClip : Component
{
    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);
}
