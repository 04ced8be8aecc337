using System.Diagnostics;
using Platform;
using Platform.Content;

namespace Pinfall.Bench;

/// <summary>
/// Start-up of the program: from starting the process to the end of the first frame in which level 1
/// is live, headless, median over runs, each with a fresh data folder. The program runs for just that
/// many frames and says so on its "headless:" line; the time is taken when that line arrives. The
/// program is the Desktop build beside this benchmark, or PINFALL_PROGRAM (a published executable or
/// its .dll) to time another build.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 9;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        var frames = FramesToFirstLevelFrame();
        var program = Environment.GetEnvironmentVariable("PINFALL_PROGRAM") is { Length: > 0 } p ? p : Path.Combine(AppContext.BaseDirectory, "Pinfall.dll");
        var content = Path.GetFullPath(ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder"));
        var samples = new List<double>();
        for (var run = 0; run < Runs + 1; run++)
        {
            var ms = Once(program, content, frames);
            // The first run warms the disk cache; the rest count.
            if (run > 0)
                samples.Add(ms);
        }
        report.Print("startup-frames", frames);
        report.Print("startup-ms", BenchReport.Median(samples));
        report.Print("startup-ms-min", samples.Min());
    }

    /// <summary>How many frames the game takes until its first level is live, plus that first frame.</summary>
    private static int FramesToFirstLevelFrame()
    {
        using var data = new TempFolder("startup");
        using var host = GameBench.Load(data.Path, "test");
        var level = host.World.FindAsset<SharedValue<SceneObject>>("CurrentLevelObject")!;
        var frames = 0;
        while (!level.Value.IsAlive() && frames < 600)
        {
            host.Step();
            frames++;
        }
        return frames + 1;
    }

    private static double Once(string program, string content, int frames)
    {
        using var data = new TempFolder("startup");
        var dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data.Path,
        };
        if (dll)
            info.ArgumentList.Add(program);
        foreach (var a in new[] { "--headless", "--level", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", content, "--data-dir", data.Path })
            info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double ms = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(ms) && line.StartsWith("headless:", StringComparison.Ordinal))
                ms = clock.Elapsed.TotalMilliseconds;
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(ms))
            throw new InvalidOperationException($"the program exited with {process.ExitCode} before its first level frame");
        return ms;
    }
}
