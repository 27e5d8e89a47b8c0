using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>A component with a natural size that layout groups and fitters use (text, image); -1 on an axis: none.</summary>
public interface IUiLayoutSource
{
    Vector2 PreferredSize(UiRect rect);
}
