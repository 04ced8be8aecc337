/*
 * Steps a SoakWatch by hand over a headless world: a test arranges objects, sets _now, passes an
 * invented frame time to AfterFrame and then reads Problem, Finished or the printed text. Two
 * times are kept apart: the argument of AfterFrame feeds the frame figures, while _now decides
 * when a minute or the whole soak is over. xUnit creates the class anew for each test case, so the
 * world, the output and the clock start fresh.
 */
using System.Numerics;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop.Tests;

/// <summary>The soak's watch over a world: the faults it stops on and the lines it prints, on a clock the test moves.</summary>
public sealed class SoakWatchTests : IDisposable
{
    private const int BallLayer = 8;

    private readonly HeadlessHost _host = new();
    private readonly StringWriter _output = new();
    /// <summary>
    /// The watch reads this through a lambda that captures the test instance, so a new value
    /// reaches a watch that already exists.
    /// </summary>
    private TimeSpan _now;

    public SoakWatchTests()
    {
        _host.World.GetModule<PhysicsWorld>().Settings.SetLayerName(BallLayer, "Ball");
        // With a cap of 3, three live balls must pass and the fourth must stop the soak.
        _host.World.AddAsset(new BallCap { maxLiveBalls = 3 });
    }

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    public static TheoryData<float> NotFinite => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void APositionThatIsNotFiniteStopsTheSoakNamingTheObject(float bad)
    {
        var parent = World.CreateObject("Level");
        var child = World.CreateObject("Pin");
        // The parent is there so that the message has to give the path 'Level/Pin', not just the
        // object's own name.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var watch = Watch(minutes: 30);
        // A healthy first frame shows that the setup itself raises no fault, and makes the bad one
        // frame 2.
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        Assert.Null(watch.Problem);

        child.Transform.LocalPosition = new Vector3(1f, bad, 0f);
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));

        Assert.Contains("'Level/Pin'", watch.Problem, StringComparison.Ordinal);
        Assert.Contains("frame 2", watch.Problem, StringComparison.Ordinal);
        // The clock still stands at zero of 30 minutes, so it is the fault that finishes the soak.
        Assert.True(watch.Finished);
    }

    [Fact]
    public void MoreLiveBallsThanTheCapStopTheSoakButInactiveOnesDoNotCount()
    {
        var watch = Watch(minutes: 30);
        for (var i = 0; i < 3; i++)
            World.CreateObject("Ball").Layer = BallLayer;
        // This fourth object on the ball layer is inactive; were it counted, the check below would
        // see 4 balls against a cap of 3.
        var parked = World.CreateObject("Parked");
        parked.Layer = BallLayer;
        parked.SetActive(false);
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        Assert.Null(watch.Problem);

        World.CreateObject("Ball").Layer = BallLayer;
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));

        Assert.Equal("4 balls are alive on frame 2, above the cap of 3", watch.Problem);
    }

    [Fact]
    public void EachMinutePrintsTheFiguresOfThatMinuteAndTheSoakEndsOnTime()
    {
        World.CreateObject("Ball").Layer = BallLayer;
        var watch = Watch(minutes: 2);
        // 98 frames of 1 ms and 2 of 9 ms: the median is 1 ms and the 99th percentile 9 ms.
        for (var i = 0; i < 100; i++)
        {
            // The last of these frames falls at 49.5 s, short of a minute, so nothing may be
            // printed yet.
            _now = TimeSpan.FromSeconds(0.5 * i);
            watch.AfterFrame(TimeSpan.FromMilliseconds(i < 98 ? 1 : 9));
        }
        Assert.Equal("", _output.ToString());

        // The first frame past the minute is counted in it too: 99 frames of 1 ms and 2 of 9 ms.
        // Sorted, the 51st of the 101 is 1 ms and the 100th is 9 ms.
        _now = TimeSpan.FromSeconds(61);
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        var line = _output.ToString();
        Assert.StartsWith("soak: minute 1: heap ", line, StringComparison.Ordinal);
        Assert.Contains("objects 1, bodies 0, balls 1, frame median 1.00 ms, p99 9.00 ms (101 frames)", line, StringComparison.Ordinal);
        Assert.False(watch.Finished);

        // No frame follows this change, so Finished has to consult the clock itself, and exactly 2
        // minutes already counts as the end.
        _now = TimeSpan.FromSeconds(120);
        Assert.True(watch.Finished);
        Assert.Null(watch.Problem);
    }

    [Fact]
    public void TheHeapIsComparedAsEachRoundEndsWithTheFirstRoundsEnd()
    {
        // This test needs a world with its own game options, so it cannot use the shared host or
        // the Watch helper.
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { SoakMinutes = 30 } });
        var levels = new SharedList<SceneObject>();
        levels.Add(new SceneObject("Level 0"));
        levels.Add(new SceneObject("Level 1"));
        var current = new SharedValue<int>();
        var run = host.World.CreateObject("Run").AddComponent<PlayEveryLevel>();
        run.levelSet = levels;
        run.currentLevel = current;
        run.requestNextLevel = new EventChannel();
        var output = new StringWriter();
        var watch = new SoakWatch(host.World, 30, output, () => _now);

        // Before a round has ended there is nothing to compare with.
        _now = TimeSpan.FromMinutes(1);
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        Assert.DoesNotContain("round", output.ToString(), StringComparison.Ordinal);

        // Three levels end, the last of the two twice: two rounds.
        foreach (var level in new[] { 1, 0, 1 })
        {
            current.Value = level;
            run.LevelEnded();
            // The extra 0.1 s carries the world safely past the end delay before the watch looks
            // again.
            host.AdvanceSeconds(run.endDelay + 0.1f);
            watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        }
        _now = TimeSpan.FromMinutes(2);
        watch.AfterFrame(TimeSpan.FromMilliseconds(1));
        // Five frames have been watched by now: one at minute 1, three after the level ends and
        // one at minute 2. Level 1 is the last in the set and ended twice, hence 3 levels and 2
        // rounds.
        watch.WriteClosing();

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^soak: minute 2: heap [0-9.]+ MiB \(at the last round's end [0-9.]+ MiB, [-+]?[0-9.]+% since the first round's\)", lines[1]);
        Assert.Matches(@"^soak: done after 2\.0 minutes, 5 frames, 3 levels \(2 rounds\); heap [0-9.]+ MiB as the first round ended, [0-9.]+ MiB as the last one did \([-+]?[0-9.]+%\), [0-9.]+ MiB at the end", lines[2]);
    }

    private SoakWatch Watch(double minutes) => new(World, minutes, _output, () => _now);
}
