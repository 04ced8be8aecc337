using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or an Xvfb this fixture starts (and stops)
/// when DISPLAY is unset and Xvfb is installed.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "no DISPLAY and no Xvfb to start one (install the xvfb package, or run .ci/run)";
            return;
        }
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb did not start";
    }

    /// <summary>The display to run the program on, or null.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    /// <summary>True when the environment says there is no display on purpose (PINFALL_NO_DISPLAY=1).</summary>
    public static bool NoDisplayAllowed => Environment.GetEnvironmentVariable("PINFALL_NO_DISPLAY") == "1";

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        // A terminated server removes its lock and socket; a killed one leaves them behind.
        if (!_xvfb.HasExited)
        {
            _ = kill(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000))
                _xvfb.Kill();
        }
        _xvfb.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
