/*
 * Fixes the exact callback order and frame timing of BetterCoroutine. The tests drive a
 * HeadlessHost by hand, one Step per frame, and most compare the entries that the callbacks append
 * to the shared _log. xUnit creates the class anew for each test, so host, component and log start
 * fresh.
 */
using Varnel.Utility;

namespace Pinfall.Game.Tests.Foundation;

public sealed class BetterCoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Component _behaviour;
    private readonly List<string> _log = [];

    public BetterCoroutineTests() => _behaviour = _host.World.CreateObject("Host").AddComponent<TimerHelper>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The time is rounded to three decimals, so sums of 0.1 that are slightly off as floats still
    /// log as 0.3.
    /// </summary>
    private BetterCoroutine Create(float delay, float step = 0f)
        => new(_behaviour, delay, step,
            () => _log.Add("start"),
            t => _log.Add($"action {t:0.###}"),
            () => _log.Add("end"));

    [Fact]
    public void NegativeDurationEndsInsideStart()
    {
        var c = Create(-1f);
        BetterCoroutine? seenRunning = null;
        // Replaces the callback passed by Create, so it has to log "end" itself.
        c.SetEndCallback(() =>
        {
            _log.Add("end");
            seenRunning = c.IsRunning ? c : null;
        });
        c.Start();
        Assert.Equal(["start", "action -1", "end"], _log);
        Assert.False(c.IsRunning);
        Assert.NotNull(seenRunning); // the end callback still sees it running
    }

    [Fact]
    public void ZeroDurationEndsOnTheNextFrameWithTheFrameTimeThenTheDuration()
    {
        var c = Create(0f);
        c.Start();
        Assert.Equal(["start"], _log);
        _host.Step(0.1f);
        // The frame's 0.1 is reported first; being past the duration, it is followed by a closing
        // call with the duration, 0, and then the end.
        Assert.Equal(["start", "action 0.1", "action 0", "end"], _log);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void ElapsedTimeEqualToTheDurationWaitsOneMoreFrame()
    {
        var c = Create(0.5f);
        c.Start();
        // 0.25 is exact in binary, so the sum is exactly 0.5. Equality does not end the run; the
        // next frame's 0.75 does.
        _host.AdvanceFrames(2, 0.25f); // elapsed exactly 0.5
        Assert.DoesNotContain("end", _log);
        _host.Step(0.25f);
        Assert.Equal(["start", "action 0.25", "action 0.5", "action 0.75", "action 0.5", "end"], _log);
    }

    [Fact]
    public void PausedEveryFrameModeRepeatsTheSameTimeAndNeverEnds()
    {
        var c = Create(0.3f);
        c.Start();
        _host.Step(0.1f);
        _host.World.Clock.TimeScale = 0f;
        _host.AdvanceFrames(5, 0.1f);
        // One normal frame plus five paused ones, in which the elapsed time stays at 0.1.
        Assert.Equal(6, _log.Count(l => l == "action 0.1"));
        Assert.True(c.IsRunning);
        _host.World.Clock.TimeScale = 1f;
        _host.AdvanceFrames(3, 0.1f);
        Assert.Contains("end", _log);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, new[] { 3, 6, 9 })]   // the counter is reset to 0, not to the surplus
    [InlineData(0.05f, 0.1f, new[] { 1, 2, 3 })]   // at most once per frame
    public void SteppedModeCallsTheActionOnTheExpectedFrames(float step, float frame, int[] frames)
    {
        var c = new BetterCoroutine(_behaviour, 100f, step, null, _ => _log.Add($"frame {_host.World.Clock.FrameCount}"));
        c.Start();
        // Stops at the last expected frame. With step 0.25 the counter reads 0.1, 0.2, 0.3, fires
        // on frame 3 and starts from 0, hence 6 and 9. The whole log is compared, so an extra call
        // in between fails too.
        _host.AdvanceFrames(frames[^1], frame);
        Assert.Equal(frames.Select(f => $"frame {f}"), _log);
    }

    [Fact]
    public void UpdateTimingProlongsButDoesNotSwitchTheMode()
    {
        var c = Create(0.2f, 0f);
        c.Start();
        _host.Step(0.1f);
        c.UpdateTiming(0.5f, 0.3f); // the step applies only in stepped mode: this execution stays every-frame
        _host.AdvanceFrames(3, 0.1f);
        Assert.DoesNotContain("end", _log);
        // Elapsed 0.4 is past the old duration of 0.2 but short of the new 0.5, and an action on
        // each frame shows that the 0.3 step had no effect.
        Assert.Equal(["start", "action 0.1", "action 0.2", "action 0.3", "action 0.4"], _log);
        _host.AdvanceFrames(2, 0.1f);
        Assert.Equal("end", _log[^1]);
        Assert.Equal("action 0.5", _log[^2]);
    }

    [Fact]
    public void StopLeavesIsRunningTrueUntilAnotherExecutionEnds()
    {
        var c = Create(0.2f);
        c.Start();
        _host.Step(0.1f);
        c.Stop();
        _host.AdvanceFrames(5, 0.1f);
        // Stop halts the callbacks without running the end callback, and it is the end of an
        // execution that clears IsRunning. The second Start runs to its end, hence the single
        // "end".
        Assert.True(c.IsRunning);
        Assert.DoesNotContain("end", _log);
        c.Start();
        Assert.True(c.IsRunning);
        _host.AdvanceFrames(3, 0.1f);
        Assert.False(c.IsRunning);
        Assert.Single(_log, "end");
    }

    [Fact]
    public void SecondStartRunsAlongsideTheFirstAndOnlyTheSecondCanBeStopped()
    {
        var c = new BetterCoroutine(_behaviour, 10f, 0f, null, null, () => _log.Add("end"));
        var ticks = 0;
        c.SetActionCallback(_ => ticks++);
        c.Start();
        c.Start();
        _host.Step(0.1f);
        Assert.Equal(2, ticks);
        c.Stop();
        _host.Step(0.1f);
        // Two executions gave 2 ticks in the first frame; after Stop only the first still runs and
        // adds 1.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void OneShotDelayCallsItsCallbackOnce()
    {
        var calls = 0;
        var c = BetterCoroutine.CreateCoroutine(_behaviour, 0.25f, () => calls++);
        Assert.Equal(0.25f, c.Duration);
        // There is no Start call: CreateCoroutine has already started it. One second of frames is
        // far beyond the 0.25 delay, so a repeat would show.
        _host.AdvanceFrames(10, 0.1f);
        Assert.Equal(1, calls);
    }
}
