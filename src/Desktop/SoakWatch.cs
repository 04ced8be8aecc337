using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Pinfall.Desktop;

/// <summary>
/// The watch over a soak (<c>--soak MINUTES</c>): after every frame it checks that every object's position
/// is finite and that the live balls stay within the ball cap, and once a minute of wall-clock time it
/// prints the managed heap, the working set, the live objects and bodies and the frame time's median and
/// 99th percentile over that minute. The heap is measured after a full collection; to compare like with
/// like it is also measured each time a round of levels ends (the same point of play), and the growth is
/// the latest round's figure against the first round's. A fault ends the soak with the fault named.
/// </summary>
public sealed class SoakWatch
{
    private const double Mebibyte = 1024.0 * 1024.0;

    /// <summary>Frame times are counted in buckets of 1/100 ms (the last bucket takes every longer frame).</summary>
    private const int BucketsPerMs = 100;

    private readonly World _world;
    private readonly TextWriter _output;
    private readonly Func<TimeSpan> _clock;
    private readonly TimeSpan _duration;
    private readonly PlayEveryLevel? _levels;
    private readonly BallCap? _cap;
    private readonly int _ballLayer;
    private readonly int[] _frameBuckets = new int[100_000];
    private int _frameCount;
    private long _frames;
    private int _minute;
    private long? _firstRoundHeap;
    private long _lastRoundHeap;
    private int _roundsSeen;
    private int _objects;
    private int _balls;

    /// <summary>A watch over <paramref name="world"/> for <paramref name="minutes"/>; <paramref name="clock"/> gives the wall-clock time since the start (a stopwatch when null).</summary>
    public SoakWatch(World world, double minutes, TextWriter output, Func<TimeSpan>? clock = null)
    {
        _world = world;
        _output = output;
        _duration = TimeSpan.FromMinutes(minutes);
        if (clock is null)
        {
            var stopwatch = Stopwatch.StartNew();
            clock = () => stopwatch.Elapsed;
        }
        _clock = clock;
        _levels = world.FindObjectOfType<PlayEveryLevel>();
        _cap = world.Assets.OfType<BallCap>().FirstOrDefault();
        _ballLayer = world.GetModule<PhysicsWorld>().Settings.NameToLayer("Ball");
    }

    /// <summary>What stopped the soak (a position that is not finite, too many balls), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the soak's time is up or a fault was found.</summary>
    public bool Finished => Problem is not null || _clock() >= _duration;

    /// <summary>Records a frame that took <paramref name="frameTime"/>, checks the world, and prints the minute's line when a minute has passed.</summary>
    public void AfterFrame(TimeSpan frameTime)
    {
        _frames++;
        _frameBuckets[(int)Math.Clamp(frameTime.TotalMilliseconds * BucketsPerMs, 0, _frameBuckets.Length - 1)]++;
        _frameCount++;

        CheckWorld();
        if (_levels is not null && _levels.RoundsPlayed > _roundsSeen)
        {
            _roundsSeen = _levels.RoundsPlayed;
            _lastRoundHeap = HeapAfterCollection();
            _firstRoundHeap ??= _lastRoundHeap;
        }
        if (_clock() >= TimeSpan.FromMinutes(_minute + 1))
            WriteMinute();
    }

    /// <summary>The closing line: how long the soak ran, what it played and how the heap moved since the first round.</summary>
    public void WriteClosing()
    {
        var heap = HeapAfterCollection();
        var growth = _firstRoundHeap is { } first
            ? string.Create(CultureInfo.InvariantCulture, $"heap {first / Mebibyte:0.0} MiB as the first round ended, {_lastRoundHeap / Mebibyte:0.0} MiB as the last one did ({Percent(_lastRoundHeap, first)}), {heap / Mebibyte:0.0} MiB at the end")
            : string.Create(CultureInfo.InvariantCulture, $"heap {heap / Mebibyte:0.0} MiB at the end (the first round did not end)");
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {(Problem is null ? "done" : "stopped")} after {_clock().TotalMinutes:0.0} minutes, {_frames} frames, {_levels?.LevelsEnded ?? 0} levels ({_levels?.RoundsPlayed ?? 0} rounds); {growth}"));
        if (Problem is not null)
            _output.WriteLine("soak: fault: " + Problem);
    }

    /// <summary>Checks every object's position and counts the objects and the live balls.</summary>
    private void CheckWorld()
    {
        _objects = 0;
        _balls = 0;
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count && Problem is null; i++)
            Check(roots[i].Transform, active: true);
        if (Problem is null && _cap is not null && _balls > _cap.maxLiveBalls)
            Problem = string.Create(CultureInfo.InvariantCulture, $"{_balls} balls are alive on frame {_frames}, above the cap of {_cap.maxLiveBalls}");
    }

    private void Check(Transform t, bool active)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed)
            return;
        _objects++;
        active &= o.ActiveSelf;
        if (active && o.Layer == _ballLayer)
            _balls++;
        var p = t.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            Problem = string.Create(CultureInfo.InvariantCulture, $"'{o.Path}' is at ({p.X}, {p.Y}, {p.Z}) on frame {_frames}, not a finite position");
            return;
        }
        for (var i = 0; i < t.ChildCount && Problem is null; i++)
            Check(t.GetChild(i), active);
    }

    private void WriteMinute()
    {
        _minute = (int)_clock().TotalMinutes;
        var median = FrameTimeAt(0.5);
        var p99 = FrameTimeAt(0.99);
        var frames = _frameCount;
        Array.Clear(_frameBuckets);
        _frameCount = 0;
        var heap = HeapAfterCollection();
        var bodies = _world.FindModule<PhysicsWorld>()?.BodyCount ?? 0;
        var growth = _firstRoundHeap is { } first
            ? string.Create(CultureInfo.InvariantCulture, $" (at the last round's end {_lastRoundHeap / Mebibyte:0.0} MiB, {Percent(_lastRoundHeap, first)} since the first round's)")
            : "";
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: minute {_minute}: heap {heap / Mebibyte:0.0} MiB{growth}, working set {Environment.WorkingSet / Mebibyte:0.0} MiB, objects {_objects}, bodies {bodies}, balls {_balls}, frame median {median:0.00} ms, p99 {p99:0.00} ms ({frames} frames), levels {_levels?.LevelsEnded ?? 0}"));
        _output.Flush();
    }

    /// <summary>The frame time (in milliseconds, to 1/100 ms below) that <paramref name="fraction"/> of this minute's frames stay within.</summary>
    private double FrameTimeAt(double fraction)
    {
        var wanted = (long)Math.Ceiling(_frameCount * fraction);
        long seen = 0;
        for (var i = 0; i < _frameBuckets.Length; i++)
        {
            seen += _frameBuckets[i];
            if (seen >= wanted && seen > 0)
                return (double)i / BucketsPerMs;
        }
        return 0;
    }

    private static long HeapAfterCollection() => GC.GetTotalMemory(forceFullCollection: true);

    private static string Percent(long now, long first) =>
        string.Create(CultureInfo.InvariantCulture, $"{(now - first) * 100.0 / first:+0.0;-0.0;0.0}%");
}
