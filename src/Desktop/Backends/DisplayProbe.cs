using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Tells whether a window can be opened at all. raylib crashes when it finds no display or a display
/// without OpenGL, so on Linux the program asks the X server first (is it there, does it offer GLX),
/// and stays connected until the window is open: an X server resets when its last client leaves, and
/// a window opened during that reset fails.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Null when a display is there, with <paramref name="connection"/> held open until disposed;
    /// otherwise why not.
    /// </summary>
    public static string? Problem(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display (DISPLAY is not set)";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return $"cannot open the display '{display}'";
            var held = new Connection(handle);
            var noOpenGl = OpenGlProblem(handle, display);
            if (noOpenGl is not null)
            {
                held.Dispose();
                return noOpenGl;
            }
            connection = held;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X11 client library (libX11.so.6) to open a window with";
        }
    }

    private static string? OpenGlProblem(IntPtr display, string name)
    {
        try
        {
            return glXQueryExtension(display, out _, out _) == 0
                ? $"the display '{name}' offers no OpenGL (its X server has no GLX extension)"
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (libGL.so.1) to draw with";
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero)
                return;
            _ = XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
