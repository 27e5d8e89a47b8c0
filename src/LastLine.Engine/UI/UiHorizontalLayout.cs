namespace LastLine.Engine.UI;

/// <summary>Children in a row from left to right (see <see cref="UiLinearLayout"/>).</summary>
public sealed class UiHorizontalLayout : UiLinearLayout
{
    private protected override bool IsVertical => false;
}
