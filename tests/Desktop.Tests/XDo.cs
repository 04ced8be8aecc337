using System.Diagnostics;

namespace Pinfall.Desktop.Tests;

/// <summary>Real X input for window tests, through xdotool on the test's display.</summary>
internal static class XDo
{
    /// <summary>Runs one xdotool command and returns what it printed; throws when it fails.</summary>
    public static string Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000) || p.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
        return output.Trim();
    }

    /// <summary>The program's window.</summary>
    public static string FindWindow(string display) => Run(display, "search", "--sync", "--onlyvisible", "--name", "^Pinfall$").Split('\n')[0];
}
