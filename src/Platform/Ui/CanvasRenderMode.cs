namespace Platform;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels: the canvas covers the screen and scales with it.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>As a flat object in the 3D world, placed, sized and scaled by its transform.</summary>
    WorldSpace = 1,
}
