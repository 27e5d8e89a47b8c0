namespace LastLine.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum UiImageKind
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: the corners keep their size, the edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part of the sprite, <see cref="UiImage.FillAmount"/> of it along <see cref="UiImage.FillMethod"/>.</summary>
    Filled,
}
