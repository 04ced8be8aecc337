using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Receives raylib's own log lines. Warnings and errors are echoed to standard error, except while a
/// capture runs (shader compiling, opening the sound device), which collects them for a message of ours.
/// </summary>
internal static unsafe class NativeLog
{
    private static readonly Lock Gate = new();
    private static StringBuilder? _capture;
    private static bool _installed;

    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Collects raylib's warnings until the returned scope ends; read them from <see cref="Capture.Text"/>.</summary>
    public static Capture BeginCapture()
    {
        lock (Gate)
            _capture = new StringBuilder();
        return new Capture();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
            return;
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        lock (Gate)
        {
            if (_capture is not null)
            {
                _capture.AppendLine(message);
                return;
            }
        }
        Console.Error.WriteLine("raylib: " + message);
    }

    public readonly struct Capture : IDisposable
    {
        public string Text
        {
            get
            {
                lock (Gate)
                    return _capture?.ToString() ?? "";
            }
        }

        public void Dispose()
        {
            lock (Gate)
                _capture = null;
        }
    }
}
