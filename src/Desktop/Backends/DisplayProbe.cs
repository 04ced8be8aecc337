using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Tells whether a window can be opened at all. raylib crashes when it finds no display, so on Linux
/// the program asks the X server first, and stays connected until the window is open: an X server
/// resets when its last client leaves, and a window opened during that reset fails.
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
            connection = new Connection(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X11 client library (libX11.so.6) to open a window with";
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
}
