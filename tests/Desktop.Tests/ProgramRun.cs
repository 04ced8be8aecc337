using System.Diagnostics;

namespace Pinfall.Desktop.Tests;

/// <summary>Runs the real program (Pinfall.dll next to the tests) and collects what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    public static ProgramRun Start(IEnumerable<string> args, string? display, TimeSpan? timeout = null)
    {
        using var p = Process.Start(StartInfo(args, display))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            throw new TimeoutException("the program did not finish");
        }
        return new ProgramRun(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Runs the game in this process with <paramref name="flags"/> (words between spaces) and then <paramref name="more"/>.</summary>
    public static ProgramRun InProcess(string flags, params string[] more)
    {
        var args = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(more).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = GameRunner.Run(CommandLine.Parse(args), output, errors);
        return new ProgramRun(exit, output.ToString(), errors.ToString());
    }

    public override string ToString() => $"exit {ExitCode}\n--- out\n{Output}\n--- err\n{Errors}";

    /// <summary>How to start the program next to the tests with <paramref name="args"/> on <paramref name="display"/>, its output read back.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pinfall.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display ?? "";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        return info;
    }
}
