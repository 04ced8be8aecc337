namespace Platform.Backends;

/// <summary>A window that is only a size: for the headless program and tests.</summary>
public sealed class HeadlessWindow(int width, int height) : IWindow
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public bool IsFullscreen { get; private set; }

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public bool CloseRequested => false;

    /// <summary>Changes the size, as a person resizing the window would.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public void Dispose()
    {
    }
}
