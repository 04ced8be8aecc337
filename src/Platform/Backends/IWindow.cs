namespace Platform.Backends;

/// <summary>The seam to the program's window.</summary>
public interface IWindow : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
}
