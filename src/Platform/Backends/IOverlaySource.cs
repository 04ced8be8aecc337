namespace Platform.Backends;

/// <summary>Something that draws on top of the world each frame (canvases): it adds its items to the draw list.</summary>
public interface IOverlaySource
{
    /// <summary>Sources with a lower order draw first (further below).</summary>
    int OverlayOrder { get; }

    /// <summary>Adds this frame's overlay items to <paramref name="frame"/>.</summary>
    void DrawOverlay(DrawList frame);
}
