using System.Numerics;
using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Every press and release of the left, middle and right mouse buttons, read as XInput2 raw events on a connection of
/// its own to the X server. raylib compares the button with the last frame's state once per frame,
/// so a click whose press and release both arrive between two frames is lost there; raw events keep
/// each one. Only on X11; elsewhere <see cref="Open"/> gives null and raylib's state is used.
/// </summary>
internal sealed unsafe partial class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    // X numbers the buttons 1 left, 2 middle, 3 right (4 and up are the wheel).
    private const int ButtonsRead = 3;
    // An XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly nuint _root;

    private RawButtonEvents(IntPtr display, int opcode, nuint root)
    {
        _display = display;
        _opcode = opcode;
        _root = root;
    }

    /// <summary>Starts listening, or returns null when the display cannot report raw button events.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0
                || XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var mask = new XiEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events go to the root window only, whichever window the pointer is in.
            var root = XDefaultRootWindow(display);
            _ = XISelectEvents(display, root, &mask, 1);
            _ = XFlush(display);
            return new RawButtonEvents(display, opcode, root);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds every press and release of a button since the last call to its queue in <paramref name="queues"/>
    /// (left, middle, right), in order, with the pointer's place in the window (pixels from its top left). Presses count only
    /// with the pointer inside the window, whose client area starts at <paramref name="windowTopLeft"/>
    /// on the screen; releases always do, so the button is never left stuck down. The pointer is asked
    /// for here rather than taken from raylib, which may not have seen the motion that led to the click;
    /// when it cannot be, raylib's <paramref name="lastKnown"/> place stands in.
    /// </summary>
    public void Drain(ReadOnlySpan<PressQueue> queues, Vector2 windowTopLeft, Vector2 windowSize, Vector2 lastKnown)
    {
        if (_display == IntPtr.Zero)
            return;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
                continue;
            var raw = (XiRawEvent*)cookie->Data;
            if (raw->Detail >= 1 && raw->Detail <= Math.Min(ButtonsRead, queues.Length) && cookie->EvType is XiRawButtonPress or XiRawButtonRelease)
            {
                var queue = queues[raw->Detail - 1];
                var at = Pointer(out var onScreen) - windowTopLeft;
                if (!onScreen)
                    at = lastKnown;
                var inside = at.X >= 0f && at.Y >= 0f && at.X < windowSize.X && at.Y < windowSize.Y;
                if (cookie->EvType == XiRawButtonRelease)
                    queue.Add(false, at);
                else if (inside)
                    queue.Add(true, at);
            }
            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>The pointer on the screen now; <paramref name="onScreen"/> is false when it is on another screen.</summary>
    private Vector2 Pointer(out bool onScreen)
    {
        nuint rootReturn, child;
        int rootX, rootY, x, y;
        uint mask;
        onScreen = XQueryPointer(_display, _root, &rootReturn, &child, &rootX, &rootY, &x, &y, &mask) != 0;
        return new Vector2(rootX, rootY);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XiRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* x, int* y, uint* mask);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XiEventMask* masks, int count);
}
