namespace LastLine.Engine.UI;

/// <summary>Children in a column from top to bottom (see <see cref="UiLinearLayout"/>).</summary>
public sealed class UiVerticalLayout : UiLinearLayout
{
    private protected override bool IsVertical => true;
}
