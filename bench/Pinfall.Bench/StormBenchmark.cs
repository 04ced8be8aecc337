using System.Diagnostics;
using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>
/// The game's scene on the storm level (two pairs of x5 gates in a row), headless, the camera rig held
/// still, logic and physics at a fixed 1/60 s frame. A stroke every 0.5 s builds the live balls up to
/// 1,000; strokes then keep them there while frames are timed; then strokes go on until the live-ball
/// cap, where frames are timed again. Prints the peak, the frame times at 1,000 and at the cap, the
/// bytes allocated over frames that create no object, gen-2 collections during the level, the most
/// draw calls any frame's draw list asked for, and the curve of frame time against live balls as a PNG.
/// </summary>
public sealed class StormBenchmark : IBenchmark
{
    internal const int Target = 1000;
    private const int HoldFrames = 600;
    private const int BinWidth = 100;

    public string Name => "storm";

    /// <summary>Where the curve goes; the README shows it.</summary>
    public static string CurveFile => Path.Combine(RepositoryRoot(), "docs", "storm-curve.png");

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("pinfall-bench-storm-").FullName;
        try
        {
            using var host = GameBench.Load(data, "storm");
            var run = new StormRun(host);
            run.Play();
            report.Print("storm-peak-balls", run.Peak);
            var atTarget = run.Hold.Select(s => s.Ms).ToList();
            atTarget.Sort();
            report.Print("storm-frames-at-1000", atTarget.Count);
            report.Print("storm-frame-ms-median", BenchReport.Median(atTarget));
            report.Print("storm-frame-ms-p99", GameBench.Percentile(atTarget, 0.99));
            var atCap = run.AtCap.Select(s => s.Ms).ToList();
            atCap.Sort();
            report.Print("storm-cap", run.Cap);
            report.Print("storm-frames-at-cap", atCap.Count);
            report.Print("storm-cap-frame-ms-median", BenchReport.Median(atCap));
            report.Print("storm-cap-frame-ms-p99", GameBench.Percentile(atCap, 0.99));
            report.Print("storm-quiet-frames", run.QuietFrames);
            report.Print("storm-alloc-bytes-per-frame", run.QuietFrames == 0 ? double.NaN : (double)run.QuietBytes / run.QuietFrames);
            report.Print("storm-gen2-collections", run.Gen2);
            report.Print("storm-draw-calls", run.MostDrawCalls);
            var curve = Curve(run.All);
            CurvePlot.Save(CurveFile, curve, "Storm: logic + physics per 1/60 s frame (headless)");
            Console.WriteLine($"storm-curve: {CurveFile}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Median and p99 frame time for each band of <see cref="BinWidth"/> live balls.</summary>
    private static List<CurvePoint> Curve(List<Sample> samples)
    {
        var points = new List<CurvePoint>();
        foreach (var bin in samples.GroupBy(s => s.Live / BinWidth).OrderBy(g => g.Key))
        {
            var ms = bin.Select(s => s.Ms).ToList();
            if (ms.Count < 5)
                continue;
            ms.Sort();
            points.Add(new CurvePoint(bin.Key * BinWidth + BinWidth / 2.0, BenchReport.Median(ms), GameBench.Percentile(ms, 0.99)));
        }
        return points;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pinfall.slnx")))
                return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>One timed frame: the live balls after it and its milliseconds.</summary>
    internal readonly record struct Sample(int Live, double Ms);

    /// <summary>
    /// Plays the storm: build up to 1,000 live balls, hold there, then build up to the cap and hold there.
    /// Every frame is timed; the windowed run drives the same steps.
    /// </summary>
    internal sealed class StormRun(HeadlessHost host)
    {
        private readonly BallCap _cap = host.World.FindAsset<BallCap>("BallCap")!;
        private int _frame;
        private int _lastLive;
        private int _busyUntil;

        public List<Sample> All { get; } = [];
        public List<Sample> Hold { get; } = [];
        public List<Sample> AtCap { get; } = [];
        public int Peak { get; private set; }
        public int Cap => _cap.maxLiveBalls;
        public long QuietBytes { get; private set; }
        public int QuietFrames { get; private set; }
        public int Gen2 { get; private set; }
        public int MostDrawCalls { get; private set; }
        public int Live => _cap.LiveCount;

        public void Play()
        {
            GameBench.StartHeld(host);
            host.AdvanceFrames(30);
            var gen2 = GC.CollectionCount(2);
            // Up to 1,000, then strokes only while below it; then up to the cap, and strokes that keep it full.
            RunUntil(() => Live >= Target, () => true);
            RunFor(HoldFrames, () => Live < Target, Hold, s => s.Live >= Target);
            RunUntil(() => Live >= Cap, () => true);
            RunFor(HoldFrames, () => true, AtCap, s => s.Live >= Cap * 95 / 100);
            Gen2 = GC.CollectionCount(2) - gen2;
        }

        /// <summary>
        /// One frame: the finger (a new stroke starts only when <paramref name="stroke"/> says so), the
        /// step, and its time and garbage. Returns the sample.
        /// </summary>
        public Sample Step(Func<bool> stroke)
        {
            var strokeFrame = GameBench.Finger(host.Pointer, _frame, _frame % GameBench.StrokeFrames == 0 && stroke());
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(GameBench.Dt);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            var live = Live;
            // A press, a release or a gate creates objects; what they made starts on the next frame.
            if (live > _lastLive || strokeFrame is 0 or 21 or 22)
                _busyUntil = _frame + 2;
            else if (_frame > _busyUntil)
            {
                QuietBytes += bytes;
                QuietFrames++;
            }
            _lastLive = live;
            Peak = Math.Max(Peak, live);
            MostDrawCalls = Math.Max(MostDrawCalls, host.Frame.DrawCallCount);
            _frame++;
            var sample = new Sample(live, ms);
            All.Add(sample);
            return sample;
        }

        /// <summary>Steps until <paramref name="done"/> (at most 6,000 frames), starting strokes while <paramref name="stroke"/> says so.</summary>
        public void RunUntil(Func<bool> done, Func<bool> stroke)
        {
            for (var i = 0; i < 6000 && !done(); i++)
                Step(stroke);
        }

        public void RunFor(int frames, Func<bool> stroke, List<Sample> into, Func<Sample, bool> counts)
        {
            for (var i = 0; i < frames; i++)
            {
                var s = Step(stroke);
                if (counts(s))
                    into.Add(s);
            }
        }
    }
}
