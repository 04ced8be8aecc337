namespace Platform;

/// <summary>How a button shows its state on its target graphic.</summary>
public enum ButtonTransition
{
    None = 0,

    /// <summary>Multiplies the graphic's colour by the state's colour, fading over the fade duration.</summary>
    ColorTint = 1,

    /// <summary>Shows the state's sprite on the target image (the image's own sprite when the state has none).</summary>
    SpriteSwap = 2,
}
