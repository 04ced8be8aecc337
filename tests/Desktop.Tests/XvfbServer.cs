/*
 * Gives window tests an X display of their own by starting an Xvfb process and owning it until
 * disposal. Start looks the program up on the PATH, tries display numbers in turn and hands back
 * an instance once that server's socket exists, so Display can be used straight away. When it
 * returns null, the out parameter holds the reason. The caller has to dispose the instance, which
 * ends the server process.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Tests;

/// <summary>An Xvfb display this test run started, stopped on dispose.</summary>
internal sealed partial class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name, like ":93".</summary>
    public string Display { get; }

    /// <summary>True when Xvfb is on the PATH.</summary>
    public static bool Installed => FindOnPath("Xvfb") is not null;

    /// <summary>Starts Xvfb on a free display with <paramref name="extraArguments"/>, or returns null with the reason.</summary>
    public static XvfbServer? Start(string extraArguments, out string? problem)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            problem = "no DISPLAY and no Xvfb to start one (install the xvfb package, or run .ci/run)";
            return null;
        }
        // The process id spreads the first number tried over 90 to 139, so test runs side by side
        // seldom begin at the same display: id 1234 gives 90 + 34 = 124.
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset {extraArguments}")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var deadline = Stopwatch.StartNew();
            // The wait ends when the socket appears, when the server exits, or after ten seconds.
            // The check below accepts just the first case; the others move on to the next number.
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                problem = null;
                return new XvfbServer(p, $":{n}");
            }
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
        }
        problem = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        // A terminated server removes its lock and socket; a killed one leaves them behind.
        if (!_process.HasExited)
        {
            _ = kill(_process.Id, 15);
            if (!_process.WaitForExit(5000))
                _process.Kill();
        }
        _process.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    internal static string? FindOnPath(string name)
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
