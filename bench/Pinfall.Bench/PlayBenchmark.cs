using System.Diagnostics;
using System.Numerics;
using Pinfall.Play;
using Platform;
using Platform.Backends;
using Platform.Content;

namespace Pinfall.Bench;

/// <summary>
/// The game's scene on the test level, headless: the rig holds still before the gate pair (both set to
/// x5, balls living 20 s) while a scripted finger draws a stroke every 0.5 s, until at least 1,000 balls are live, then
/// 300 more frames. Frame times cover logic and physics (the headless backend draws nothing).
/// Allocations are counted over frames in which no object was created and none started. Last, the
/// release of a 2,000-point scribble is timed.
/// </summary>
public sealed class PlayBenchmark : IBenchmark
{
    public string Name => "play";

    private const float Dt = GameBench.Dt;

    public void Run(BenchReport report)
    {
        using var data = new TempFolder("play");
        Run(report, data.Path);
    }

    private static void Run(BenchReport report, string data)
    {
        using var host = GameBench.Load(data, "test");
        var world = host.World;
        var cap = world.FindAsset<BallCap>("BallCap")!;
        GameBench.StartHeld(host);
        // Balls live longer here than in play, so that the count builds up past 1,000 on this short course.
        world.FindAsset<SharedValue<float>>("BallLifetime")!.Value = 20f;
        foreach (var gates in world.FindObjectsOfType<MultiplierGatesBehaviour>())
            gates.leftGateMultiplier = gates.rightGateMultiplier = 5;
        host.AdvanceFrames(30);
        var idle = BenchReport.AllocatedBytes(() => host.AdvanceFrames(120)) / 120.0;
        report.Print("play-idle-alloc-bytes-per-frame", idle);

        var frameMs = new List<double>();
        var quietBytes = 0L;
        var quietFrames = 0;
        var peak = 0;
        var after = -1;
        var created = world.CreatedComponentCount;
        var busyUntil = 0;
        var physics = world.GetModule<PhysicsWorld>();
        var pairsPerBall = 0.0;
        var pairsAtPeak = 0;
        var phases = new FramePhases();
        phases.Attach(world);
        for (var frame = 0; frame < 6000 && (after < 0 || frame < after + 300); frame++)
        {
            var strokeFrame = GameBench.Finger(host.Pointer, frame);

            phases.Begin();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(Dt);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            phases.End();

            var live = cap.LiveCount;
            // Objects made in a frame (balls, clones, splashes) start on the next one (routines, tints), and get
            // their bodies in the next physics step, which a frame of 1/60 s may lack (steps are 1/50 s).
            if (world.CreatedComponentCount != created)
                busyUntil = frame + 2;
            created = world.CreatedComponentCount;
            peak = Math.Max(peak, live);
            if (live >= 1000 && physics.NearbyPairs.Pairs / (double)live > pairsPerBall)
            {
                pairsPerBall = physics.NearbyPairs.Pairs / (double)live;
                pairsAtPeak = physics.NearbyPairs.Pairs;
            }
            if (after < 0 && live >= 1000)
                after = frame;
            if (after >= 0)
            {
                frameMs.Add(ms);
                if (frame > busyUntil)
                {
                    quietBytes += bytes;
                    quietFrames++;
                    phases.Keep();
                }
            }
        }
        frameMs.Sort();
        report.Print("play-peak-balls", peak);
        report.Print("play-frame-ms-median", BenchReport.Median(frameMs));
        report.Print("play-frame-ms-p99", GameBench.Percentile(frameMs, 0.99));
        report.Print("play-quiet-frames", quietFrames);
        report.Print("play-alloc-bytes-per-frame", quietFrames == 0 ? double.NaN : (double)quietBytes / quietFrames);
        Console.WriteLine($"# quiet bytes per frame, by phase and module: {phases.KeptBytesPerFrame(quietFrames)}");
        Console.WriteLine($"# quiet bytes per frame in the physics step's parts: {phases.KeptStepBytesPerFrame(quietFrames)}");
        Console.WriteLine($"# broad-phase pairs per live ball, the most over frames with 1,000 or more: {pairsPerBall:0.00} ({pairsAtPeak} pairs)");
        Scribble(report, world);
    }

    /// <summary>Times the spawn of a 2,000-point scribble over the drawing area, and the frame after it.</summary>
    private static void Scribble(BenchReport report, World world)
    {
        var spawner = world.FindObjectOfType<BallSpawner>()!;
        var draw = world.FindObjectOfType<DrawLine>()!;
        var line = spawner.lineRenderer!;
        var spawnMs = new List<double>();
        var nextMs = new List<double>();
        for (var run = 0; run < 7; run++)
        {
            spawner.ClearBalls();
            for (var i = 0; i < 120; i++)
                world.Step(Dt);
            var points = new Vector3[2000];
            for (var i = 0; i < points.Length; i++)
            {
                // A scribble over the lower part of the screen: fast zigzags drifting across, in the polyline's space.
                var t = i / (float)points.Length;
                var world3 = Camera.Main!.ViewportToWorldPoint(new Vector3(0.08f + 0.84f * t, 0.2f + 0.12f * MathF.Sin(i * 0.9f + run), draw.lineFixedTargetZ));
                var local = line.Transform.InverseTransformPoint(world3);
                points[i] = local with { Z = draw.lineFixedTargetZ };
            }
            line.SetPositions(points);
            var start = Stopwatch.GetTimestamp();
            spawner.GranularSpawn();
            spawnMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            world.Step(Dt);
            nextMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        report.Print("play-spawn-balls", spawner.instantiated!.Count);
        report.Print("play-spawn-ms", BenchReport.Median(spawnMs));
        report.Print("play-spawn-next-frame-ms", BenchReport.Median(nextMs));
    }
}
