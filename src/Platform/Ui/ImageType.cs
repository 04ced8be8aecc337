namespace Platform;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Only the part given by the fill amount, cut as the fill method says.</summary>
    Filled = 3,
}
