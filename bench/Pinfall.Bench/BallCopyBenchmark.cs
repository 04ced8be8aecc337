using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Pinfall.Bench;

/// <summary>
/// What a gate pays for each copy of a ball, on the storm level with 1,000 live balls: rounds of 40
/// copies of a live ball (made as a gate makes them, then given their bodies as the next step does),
/// and their removal, after a second of the same for the JIT. Prints the median microseconds per copy and per removal over the rounds and the
/// bytes one copy allocates.
/// </summary>
public sealed class BallCopyBenchmark : IBenchmark
{
    private const int Copies = 40;
    private const int Rounds = 31;

    public string Name => "ball-copy";

    public void Run(BenchReport report)
    {
        using var data = new TempFolder("ball-copy");
        using var host = GameBench.Load(data.Path, "storm");
        var run = new StormBenchmark.StormRun(host);
        GameBench.StartHeld(host);
        run.RunUntil(() => run.Live >= StormBenchmark.Target, () => true);
        var world = host.World;
        var physics = world.GetModule<PhysicsWorld>();
        var ball = world.FindObjectOfType<BallBehaviour>()!.SceneObject;
        var copies = new List<SceneObject>(Copies);
        List<double> copyUs = [], bodyUs = [], destroyUs = [];
        long bytes = 0;

        void Round(bool measured)
        {
            world.MakeCurrent();
            var origin = ball.Transform.Position;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Copies; i++)
                copies.Add(EngineObject.Instantiate(ball, origin + new Vector3(0.6f * (i + 1), 0f, 0f), ball.Transform.Rotation));
            var made = Stopwatch.GetTimestamp();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Copies;
            physics.Flush();
            var bodies = Stopwatch.GetTimestamp();
            foreach (var c in copies)
                world.DestroyImmediate(c);
            var gone = Stopwatch.GetTimestamp();
            copies.Clear();
            host.Step(GameBench.Dt);
            if (!measured)
                return;
            copyUs.Add(Stopwatch.GetElapsedTime(start, made).TotalMicroseconds / Copies);
            bodyUs.Add(Stopwatch.GetElapsedTime(made, bodies).TotalMicroseconds / Copies);
            destroyUs.Add(Stopwatch.GetElapsedTime(bodies, gone).TotalMicroseconds / Copies);
        }

        // A second of rounds first, so that the tiered JIT has optimised what a copy runs.
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed.TotalSeconds < 1)
            Round(measured: false);
        for (var r = 0; r < Rounds; r++)
            Round(measured: true);
        report.Print("ball-copy-us", BenchReport.Median(copyUs));
        report.Print("ball-copy-body-us", BenchReport.Median(bodyUs));
        report.Print("ball-copy-destroy-us", BenchReport.Median(destroyUs));
        report.Print("ball-copy-alloc-bytes", bytes);
    }
}
