using Platform;
using Platform.Backends;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// The window's host, the twin of <see cref="HeadlessHost"/>: the world reads the mouse and keyboard
/// (unless the options give another source), frames last as long as the wall clock says, and each
/// frame is drawn by raylib. The screen follows the window's size; F11 switches fullscreen.
/// </summary>
internal sealed class WindowHost : IHost
{
    private readonly RaylibWindow _window;
    private readonly RaylibInput? _input;
    private bool _stepped;
    private (int Width, int Height) _size;
    private bool _focused = true;
    private bool _minimised;

    private WindowHost(WorldOptions options, RaylibWindow window)
    {
        _window = window;
        // A script that only takes screenshots leaves the mouse and keyboard to the person at the window.
        var picturesOnly = options.Input is InputScriptPlayer { TakesInput: false } player ? player : null;
        _input = options.Input is null || picturesOnly is not null ? new RaylibInput() : null;
        if (picturesOnly is not null)
            picturesOnly.Person = _input;
        World = new World(options with
        {
            Input = options.Input ?? _input,
            ScreenWidth = window.Width,
            ScreenHeight = window.Height,
        });
        Graphics = new RaylibGraphics(World.Log);
        World.GetModule<RenderModule>().Backend = Graphics;
        MixedAudio.ToDevice(World);
        // From here on every click and key tap is heard.
        _size = (window.Width, window.Height);
        World.Log.Info($"window: {window.Width}x{window.Height}");
    }

    /// <summary>Opens the window and builds the world in it, or returns null with the reason when no window can open.</summary>
    public static WindowHost? Open(WorldOptions options, int width, int height, bool fullscreen, string title, out string? problem)
    {
        var window = RaylibWindow.Open(width, height, fullscreen, title, out problem);
        return window is null ? null : new WindowHost(options, window);
    }

    public World World { get; }

    /// <summary>Shrinks the window to the screen when it is larger, and keeps it from getting smaller than <paramref name="minWidth"/> by <paramref name="minHeight"/>.</summary>
    public void FitScreen(int minWidth, int minHeight)
    {
        RaylibWindow.FitMonitor(minWidth, minHeight);
        World.Screen.Width = _window.Width;
        World.Screen.Height = _window.Height;
    }

    public RaylibGraphics Graphics { get; }

    /// <summary>The first frame gets one frame of the cap; later ones as long as the last one took.</summary>
    public float NextFrameTime => _stepped ? Raylib.GetFrameTime() : 1f / RaylibWindow.FrameCap;

    public bool CloseRequested => _window.CloseRequested;

    /// <summary>Called after a frame in which files were dropped on the window, with their paths.</summary>
    public Action<IReadOnlyList<string>>? FilesDropped { get; set; }

    public void Step(float dt)
    {
        NoteWindowChanges();
        World.Screen.Width = _window.Width;
        World.Screen.Height = _window.Height;
        World.Screen.HasFocus = _focused;
        World.Step(dt);
        _stepped = true;
        if (World.Input.IsKeyPressed("F11") || (World.Input.Source is null && TappedWhileInputIgnored(KeyboardKey.F11)))
        {
            _window.ToggleFullscreen();
            World.Log.Info(_window.IsFullscreen ? "window: fullscreen" : "window: windowed");
        }
        if (Raylib.IsFileDropped())
        {
            var files = DroppedFiles();
            FilesDropped?.Invoke(files);
        }
    }

    private static unsafe string[] DroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var files = new string[list.Count];
            for (var i = 0; i < files.Length; i++)
                files[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) ?? "";
            return files;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        _input?.Dispose();
        _window.Dispose();
    }

    /// <summary>Logs a new window size, minimising and restoring and a change of focus, once each, so a run's log tells what the window went through.</summary>
    private void NoteWindowChanges()
    {
        var size = (_window.Width, _window.Height);
        if (size != _size)
        {
            _size = size;
            World.Log.Info($"window: {size.Width}x{size.Height}");
        }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            World.Log.Info(minimised ? "window: minimised" : "window: restored");
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            World.Log.Info(focused ? "window: focus back" : "window: focus lost");
        }
    }

    /// <summary>F11 belongs to the window, so it works even when the game ignores input: read raylib's queue of taps.</summary>
    private static bool TappedWhileInputIgnored(KeyboardKey key)
    {
        var tapped = false;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            tapped |= code == (int)key;
        return tapped;
    }
}
