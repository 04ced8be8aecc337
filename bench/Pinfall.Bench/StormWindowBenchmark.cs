using Pinfall.Desktop.Backends;
using Platform;

namespace Pinfall.Bench;

/// <summary>
/// The storm level in a 540×960 window (under Xvfb when there is no screen, one started here if need
/// be), unpaced: once 1,000 balls are live, strokes keep them there while rounds of frames alternate
/// between drawing distant balls, pins and particles at a lower level of detail and drawing everything
/// at full detail. Prints the median whole-frame time (logic, physics and drawing) of each and the
/// triangles each drew. With PINFALL_STORM_SHOT=FILE it saves the last frame as a PNG.
/// </summary>
public sealed class StormWindowBenchmark : IBenchmark
{
    private const int Rounds = 6;
    private const int FramesPerRound = 30;

    public string Name => "storm-window";

    public void Run(BenchReport report)
    {
        using var display = OwnDisplay.EnsureDisplay(out var problem);
        using var window = RaylibWindow.Open(540, 960, false, "Pinfall storm benchmark", out var windowProblem, paced: false);
        if (window is null)
        {
            Console.Error.WriteLine($"storm-window: no window ({problem ?? windowProblem}); run it under Xvfb: Xvfb :99 & DISPLAY=:99 dotnet run -c Release --project bench/Pinfall.Bench -- storm-window");
            return;
        }
        using var data = new TempFolder("storm-window");
        using var host = GameBench.Load(data.Path, "storm");
        var render = host.World.GetModule<RenderModule>();
        var graphics = new RaylibGraphics(host.World.Log);
        render.Backend = graphics;
        var run = new StormBenchmark.StormRun(host);
        GameBench.StartHeld(host);
        run.RunUntil(() => run.Live >= StormBenchmark.Target, () => true);

        var detailed = new List<double>();
        var naive = new List<double>();
        long trianglesLod = 0, trianglesNaive = 0;
        var balls = new List<double>();
        for (var round = 0; round < 2 * Rounds; round++)
        {
            var lod = round % 2 == 0;
            render.LevelOfDetail = lod;
            for (var i = 0; i < FramesPerRound; i++)
            {
                var s = run.Step(() => run.Live < StormBenchmark.Target);
                // The first frames of a round settle the switch; the rest count.
                if (i < 3)
                    continue;
                (lod ? detailed : naive).Add(s.Ms);
                if (lod)
                    trianglesLod += render.LastFrame.Triangles;
                else
                    trianglesNaive += render.LastFrame.Triangles;
                balls.Add(s.Live);
            }
        }
        report.Print("storm-window-balls", BenchReport.Median(balls));
        report.Print("storm-window-frame-ms", BenchReport.Median(detailed));
        report.Print("storm-window-naive-frame-ms", BenchReport.Median(naive));
        report.Print("storm-window-triangles", trianglesLod / (double)Math.Max(1, detailed.Count));
        report.Print("storm-window-naive-triangles", trianglesNaive / (double)Math.Max(1, naive.Count));
        report.Print("storm-window-draw-calls", render.LastFrame.DrawCalls);
        if (Environment.GetEnvironmentVariable("PINFALL_STORM_SHOT") is { Length: > 0 } shot)
        {
            render.LevelOfDetail = true;
            graphics.RequestScreenshot(shot);
            run.Step(() => false);
            Console.WriteLine($"storm-window-screenshot: {graphics.LastScreenshot}");
        }
    }
}
