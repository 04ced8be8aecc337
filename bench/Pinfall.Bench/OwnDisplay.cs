/*
 * Makes sure a Linux process has an X display to draw on. The factory returns an instance that
 * owns no server when a display is already set, when the system is not Linux, or when starting one
 * fails, and only failure sets the problem text. Otherwise it starts a server, points the process
 * at it, and disposal stops it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pinfall.Bench;

/// <summary>An Xvfb started for the benchmark when there is no display, stopped when it is done.</summary>
internal sealed partial class OwnDisplay : IDisposable
{
    private readonly Process? _server;

    private OwnDisplay(Process? server) => _server = server;

    public static OwnDisplay EnsureDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new OwnDisplay(null);
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            problem = "no DISPLAY and no Xvfb";
            return new OwnDisplay(null);
        }
        // The first number depends on the process id, so that benchmarks running side by side tend
        // to start apart: id 1234 gives 150 + 34 = 184.
        for (var n = 150 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset") { UseShellExecute = false, RedirectStandardError = true })!;
            var clock = Stopwatch.StartNew();
            // The server's socket file shows that it has come up; one that exits instead, perhaps
            // because the number was taken meanwhile, sends the loop to the next number.
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (p.HasExited)
                continue;
            // GLFW reads the process's own environment, which the managed setter does not change on Linux.
            _ = setenv("DISPLAY", $":{n}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return new OwnDisplay(p);
        }
        problem = "Xvfb did not start";
        return new OwnDisplay(null);
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        if (!_server.HasExited)
        {
            // SIGTERM lets the server remove its lock and socket files, which a forced kill would
            // leave behind to make the loop above skip that number.
            _ = kill(_server.Id, 15);
            if (!_server.WaitForExit(5000))
                _server.Kill();
        }
        _server.Dispose();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
