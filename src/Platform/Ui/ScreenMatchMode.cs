namespace Platform;

/// <summary>How a screen-overlay canvas scales its reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>
    /// The reference fits inside the screen: the smaller of the two axes' ratios. The layout keeps its
    /// proportion at any window shape; spare room goes to the sides of a landscape window or to the
    /// top and bottom of a tall one.
    /// </summary>
    Expand = 0,

    /// <summary>Scales with the screen's width, its height or a blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 1,

    /// <summary>The reference covers the screen: the larger of the two ratios (parts of the layout may fall off screen).</summary>
    Shrink = 2,
}
