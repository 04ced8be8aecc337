namespace Platform;

/// <summary>The size of the screen (window) the world draws to, in pixels, and whether it has the focus.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;

    /// <summary>Whether the window has the keyboard focus (always true headless).</summary>
    public bool HasFocus { get; set; } = true;
}
