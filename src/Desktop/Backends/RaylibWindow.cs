using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>The program's window: resizable, vsync with a frame cap, F11 (handled by the program) for fullscreen.</summary>
internal sealed class RaylibWindow : IDisposable
{
    /// <summary>Frames per second the loop is capped at when vsync does not hold it back.</summary>
    public const int FrameCap = 60;

    private bool _closed;

    private RaylibWindow()
    {
    }

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display. Benchmarks turn
    /// <paramref name="paced"/> off: no vsync and no frame cap.
    /// </summary>
    public static RaylibWindow? Open(int width, int height, bool fullscreen, string title, out string? problem, bool paced = true)
    {
        problem = DisplayProbe.Problem(out var connection);
        if (problem is not null)
            return null;
        using var keepServerUp = connection;
        NativeLog.Install();
        // Always run: a minimised window goes on stepping (raylib would otherwise wait for events until restored).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint | (paced ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be created (no OpenGL 3.3 device?)";
            return null;
        }
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetTargetFPS(paced ? FrameCap : 0);
        // Escape belongs to the game; the window closes from its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow();
        if (fullscreen)
            window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Shrinks the window to the monitor it is on when it is larger, and keeps it at least
    /// <paramref name="minWidth"/> by <paramref name="minHeight"/> (or the monitor, when that is smaller).
    /// </summary>
    public static void FitMonitor(int minWidth, int minHeight)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0)
            return;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w > mw || h > mh)
            Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        Raylib.SetWindowMinSize(Math.Min(minWidth, mw), Math.Min(minHeight, mh));
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless fullscreen on the current monitor.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        Raylib.CloseWindow();
    }
}
