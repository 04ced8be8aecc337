using System.Diagnostics;
using Pinfall.Play;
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
        using var data = new TempFolder("storm");
        // A listener to the runtime's events allocates on a thread of its own for every event it is told of
        // (about 1,700 bytes a quiet frame, counted with the game's): only on request, like the types.
        using var watch = Environment.GetEnvironmentVariable("PINFALL_BENCH_GC_REASONS") == "1" ? new GcWatch() : null;
        // Sampled allocations by type cost time: only on request.
        using var alloc = Environment.GetEnvironmentVariable("PINFALL_BENCH_ALLOC_TYPES") == "1" ? new AllocWatch() : null;
        using var host = GameBench.Load(data.Path, "storm");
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
        report.Print("storm-pairs-per-ball", run.PeakPairsPerBall);
        report.Print("storm-draw-calls", run.MostDrawCalls);
        // Where the time and the garbage go, for whoever chases the figures above.
        Console.WriteLine($"# peak pairs followed: contacts {run.PeakContacts}, triggers {run.PeakTriggers}");
        var quiet = run.QuietSizes.Order().ToList();
        if (quiet.Count > 0)
            Console.WriteLine($"# quiet frames: {quiet.Count(b => b == 0)} of {quiet.Count} allocate nothing; median {quiet[quiet.Count / 2]} bytes, largest {quiet[^1]}");
        Console.WriteLine($"# quiet bytes per frame on the stepping thread, by phase and module: {run.Phases.KeptBytesPerFrame(run.QuietFrames)}");
        Console.WriteLine($"# quiet bytes per frame in the physics step's parts on the stepping thread: {run.Phases.KeptStepBytesPerFrame(run.QuietFrames)}"
            + $"; on other threads (Jitter's workers) {run.QuietOtherThreadBytes / (double)Math.Max(1, run.QuietFrames):0}");
        Console.WriteLine($"# collections during the level (each counts in its generation and those below): gen 0 {run.Gen0}, gen 1 {run.Gen1}, gen 2 {run.Gen2}, pausing {run.GcPause.TotalMilliseconds:0.0} ms in all");
        Console.WriteLine($"# gen-2 collections in the whole run (GC reason): {(watch is null ? "not watched (PINFALL_BENCH_GC_REASONS=1)" : string.Join(", ", watch.Reasons))}; during the level at frames "
            + string.Join(", ", run.All.Select((x, i) => (x, i)).Where(p => p.x.Gen2 > 0).Select(p => $"{p.i} ({p.x.Live} live)")));
        Console.WriteLine($"# the broad phase's pair set took a new size {run.NearbyResizes.Count} times: {string.Join("; ", run.NearbyResizes.Take(12))}");
        PrintLayerShare("1000", run.Hold);
        PrintLayerShare("cap", run.AtCap);
        PrintSlowest("1000", run.Hold);
        PrintSlowest("cap", run.AtCap);
        PrintSlowest("the climbs", run.Climbs);
        if (alloc is not null)
        {
            Thread.Sleep(1000); // the runtime's events arrive late
            foreach (var kv in alloc.ByType.OrderByDescending(k => k.Value).Take(20))
                Console.WriteLine($"# sampled allocation while holding: {kv.Value / 1024} KB {kv.Key}");
        }
        var curve = Curve(run.All);
        CurvePlot.Save(CurveFile, curve, "Storm: logic + physics per 1/60 s frame (headless)");
        Console.WriteLine($"storm-curve: {CurveFile}");
    }

    /// <summary>
    /// The physics layer's own part of the physics phase (the phase less Jitter's step and the trigger and
    /// contact hooks, which are game code): over the hold's frames with one physics step and over their 1 %
    /// slowest physics phases.
    /// </summary>
    private static void PrintLayerShare(string at, List<Sample> samples)
    {
        static double Layer(Sample s) => s.Phases[0] - s.Parts[(int)PhysicsWorld.StepPart.Jitter]
            - s.Parts[(int)PhysicsWorld.StepPart.TriggerHooks] - s.Parts[(int)PhysicsWorld.StepPart.ContactHooks];
        static double Hooks(Sample s) => s.Parts[(int)PhysicsWorld.StepPart.TriggerHooks] + s.Parts[(int)PhysicsWorld.StepPart.ContactHooks];
        samples = samples.Where(s => s.Steps == 1).ToList();
        if (samples.Count == 0)
            return;
        var slowest = samples.OrderByDescending(s => s.Phases[0]).Take(Math.Max(1, samples.Count / 100)).ToList();
        string Share(List<Sample> set) => $"{100 * set.Sum(Layer) / set.Sum(s => s.Phases[0]):0.0} % ours, {100 * set.Sum(Hooks) / set.Sum(s => s.Phases[0]):0.0} % hooks, "
            + $"{100 * set.Sum(s => s.Parts[(int)PhysicsWorld.StepPart.Jitter]) / set.Sum(s => s.Phases[0]):0.0} % Jitter's step";
        Console.WriteLine($"# physics phase at {at}: over the hold {Share(samples)}; over its {slowest.Count} slowest physics phases {Share(slowest)}");
    }

    /// <summary>The three slowest frames of a hold or the climbs: phases, the simulation's slowest stages, collections and bytes.</summary>
    private static void PrintSlowest(string at, List<Sample> samples)
    {
        var stages = Enum.GetNames<Jitter2.World.Timings>();
        var parts = Enum.GetNames<PhysicsWorld.StepPart>();
        foreach (var s in samples.OrderByDescending(s => s.Ms).Take(3))
        {
            var phases = string.Join(" ", FramePhases.Names.Select((n, i) => $"{n} {s.Phases[i]:0.0}"));
            var slowest = string.Join(" ", s.Stages.Select((ms, i) => (ms, i)).OrderByDescending(p => p.ms).Take(3).Select(p => $"{stages[p.i]} {p.ms:0.0}"));
            var ours = s.Steps != 1 ? $"{s.Steps} physics steps" : string.Join(" ", s.Parts.Select((ms, i) => (ms, i)).Where(p => p.i != (int)PhysicsWorld.StepPart.Jitter && p.ms >= 0.05)
                .Select(p => $"{parts[p.i]} {p.ms:0.0}"));
            Console.WriteLine($"# slow frame at {at}: {s.Ms:0.0} ms, {s.Live} live; {phases}; Jitter's step {s.Parts[(int)PhysicsWorld.StepPart.Jitter]:0.0} (its stages {s.Stages.Sum():0.0}: {slowest}); around it {ours}; {s.Created} components made; {s.Pairs} pairs; collections {s.Gen0}/{s.Gen1}/{s.Gen2}; {s.Bytes} bytes");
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

    /// <summary>
    /// One timed frame: the live balls after it, its milliseconds and their split into phases, the
    /// milliseconds of each stage of the simulation's last step and of each part of the physics step around it
    /// (with the physics steps the frame ran), the collections of each generation
    /// during it, the bytes allocated on every thread, the components made and the broad phase's pairs after it.
    /// </summary>
    internal readonly record struct Sample(int Live, double Ms, double[] Phases, double[] Stages, double[] Parts, int Steps, int Gen0, int Gen1, int Gen2, long Bytes, long Created, int Pairs);

    /// <summary>
    /// Plays the storm: build up to 1,000 live balls, hold there, then build up to the cap and hold there.
    /// Every frame is timed; the windowed run drives the same steps.
    /// </summary>
    internal sealed class StormRun(HeadlessHost host)
    {
        private readonly BallCap _cap = host.World.FindAsset<BallCap>("BallCap")!;
        private int _frame;
        private int _lastLive;
        private long _lastCreated;
        private int _nearbySlots;
        private int _busyUntil;
        private readonly FramePhases _phases = new();
        public FramePhases Phases => _phases;

        public List<Sample> All { get; } = [];
        public List<Sample> Hold { get; } = [];
        public List<Sample> AtCap { get; } = [];

        /// <summary>The frames of the climbs to 1,000 balls and to the cap.</summary>
        public List<Sample> Climbs { get; } = [];
        public int Peak { get; private set; }
        public int PeakContacts { get; private set; }

        /// <summary>The most broad-phase pairs per live ball over the frames within 5 % of the peak.</summary>
        public double PeakPairsPerBall => All.Where(s => s.Live > 0 && s.Live >= Peak * 95 / 100).Select(s => s.Pairs / (double)s.Live).DefaultIfEmpty(double.NaN).Max();
        public List<string> NearbyResizes { get; } = [];
        public int PeakTriggers { get; private set; }
        public int Cap => _cap.maxLiveBalls;
        public long QuietBytes { get; private set; }

        /// <summary>Bytes of the quiet frames allocated on other threads (Jitter's workers).</summary>
        public long QuietOtherThreadBytes { get; private set; }
        public int QuietFrames { get; private set; }
        public List<long> QuietSizes { get; } = [];
        public int Gen2 { get; private set; }
        public int Gen0 { get; private set; }
        public int Gen1 { get; private set; }
        public TimeSpan GcPause { get; private set; }
        public int MostDrawCalls { get; private set; }
        public int Live => _cap.LiveCount;

        public void Play()
        {
            _phases.Attach(host.World);
            GameBench.StartHeld(host);
            host.AdvanceFrames(30);
            var gen2 = GC.CollectionCount(2);
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1);
            var paused = GC.GetTotalPauseDuration();
            // Up to 1,000, then strokes only while below it; then up to the cap, and strokes that keep it full.
            RunUntil(() => Live >= Target, () => true);
            AllocWatch.On = true;
            RunFor(HoldFrames, () => Live < Target, Hold, s => s.Live >= Target);
            AllocWatch.On = false;
            RunUntil(() => Live >= Cap, () => true);
            AllocWatch.On = true;
            RunFor(HoldFrames, () => true, AtCap, s => s.Live >= Cap * 95 / 100);
            AllocWatch.On = false;
            Gen2 = GC.CollectionCount(2) - gen2;
            Gen0 = GC.CollectionCount(0) - gen0;
            Gen1 = GC.CollectionCount(1) - gen1;
            GcPause = GC.GetTotalPauseDuration() - paused;
        }

        /// <summary>
        /// One frame: the finger (a new stroke starts only when <paramref name="stroke"/> says so), the
        /// step, and its time and garbage. Returns the sample.
        /// </summary>
        public Sample Step(Func<bool> stroke)
        {
            var strokeFrame = GameBench.Finger(host.Pointer, _frame, _frame % GameBench.StrokeFrames == 0 && stroke());
            // Physics worker threads allocate too, so the bytes are counted over every thread.
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            _phases.Begin();
            var steps = host.World.GetModule<PhysicsWorld>().StepCount;
            var start = Stopwatch.GetTimestamp();
            host.Step(GameBench.Dt);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _phases.End();
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            gen2 = GC.CollectionCount(2) - gen2;
            gen1 = GC.CollectionCount(1) - gen1 - gen2;
            gen0 = GC.CollectionCount(0) - gen0 - gen1 - gen2;

            var live = Live;
            var created = host.World.CreatedComponentCount;
            var createdNow = created - _lastCreated;
            // A press, a release or a gate creates objects; what they made starts on the next frame.
            if (created != _lastCreated || live > _lastLive || strokeFrame is 0 or 21 or 22)
                _busyUntil = _frame + 2;
            else if (_frame > _busyUntil)
            {
                QuietBytes += bytes;
                QuietFrames++;
                QuietSizes.Add(bytes);
                _phases.Keep();
                var elsewhere = bytes;
                foreach (var b in _phases.LastBytes)
                    elsewhere -= b;
                QuietOtherThreadBytes += elsewhere;
            }
            _lastLive = live;
            _lastCreated = created;
            Peak = Math.Max(Peak, live);
            var physics = host.World.GetModule<PhysicsWorld>();
            PeakContacts = Math.Max(PeakContacts, physics.ContactPairCount);
            PeakTriggers = Math.Max(PeakTriggers, physics.TriggerPairCount);
            var nearby = physics.NearbyPairs;
            if (nearby.Slots != _nearbySlots)
            {
                _nearbySlots = nearby.Slots;
                NearbyResizes.Add($"{_frame}: {nearby.Slots} slots for {nearby.Pairs} pairs");
            }
            MostDrawCalls = Math.Max(MostDrawCalls, host.Frame.DrawCallCount);
            _frame++;
            var sample = new Sample(live, ms, (double[])_phases.Last.Clone(), physics.StageTimes.ToArray(), physics.PartTimes.ToArray(), physics.StepCount - steps, gen0, gen1, gen2, bytes, createdNow, nearby.Pairs);
            All.Add(sample);
            return sample;
        }

        /// <summary>Steps until <paramref name="done"/> (at most 6,000 frames), starting strokes while <paramref name="stroke"/> says so.</summary>
        public void RunUntil(Func<bool> done, Func<bool> stroke)
        {
            for (var i = 0; i < 6000 && !done(); i++)
                Climbs.Add(Step(stroke));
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
