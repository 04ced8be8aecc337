/*
 * Builds 100 objects, each with one component that overrides Update and 99 that override no hook,
 * then times single world steps of 1/60 s and reports the median. Allocation is counted over 1,000
 * frames in one go and divided by 1,000. The 120 frames advanced before timing and the 60 before
 * counting keep first-frame work out of both figures.
 */
using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>One frame of a world with 10,000 components, 100 of which have an every-frame hook.</summary>
public sealed class FrameOverheadBenchmark : IBenchmark
{
    public string Name => "frame-overhead";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        for (var i = 0; i < 100; i++)
        {
            var obj = world.CreateObject($"Object {i}");
            obj.AddComponent<Ticking>();
            for (var j = 0; j < 99; j++)
                obj.AddComponent<Idle>();
        }
        host.AdvanceFrames(120);

        var ms = BenchReport.MedianMs(200, () => world.Step(1f / 60f));
        host.AdvanceFrames(60);
        var bytes = BenchReport.AllocatedBytes(() => host.AdvanceFrames(1000)) / 1000.0;
        report.Print("frame-overhead-ms", ms);
        report.Print("frame-overhead-alloc-bytes", bytes);
    }

    private sealed class Idle : Component;

    private sealed class Ticking : Component
    {
        private float _sum;

        protected internal override void Update() => _sum += Time.DeltaTime;
    }
}
