/*
 * Tests TimerHelper and DestroyHelper inside a HeadlessHost whose frames are stepped by hand.
 * Timer results are read from a Counter component that the timer's callback increments;
 * destruction is read from IsDestroyed before and after a step, since Destroy takes effect later
 * and DestroyImmediate at once.
 */
namespace Pinfall.Game.Tests.Foundation;

public sealed class TimerAndDestroyHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Counter : Component
    {
        public int count;

        public void Hit() => count++;
    }

    /// <summary>
    /// Counter and timer sit on separate objects, so destroying the timer's object leaves the
    /// counter readable. The callback is bound by method name, and nameof keeps it in step with a
    /// rename.
    /// </summary>
    private (TimerHelper timer, Counter counter) Timer(float duration, bool realtime)
    {
        var counter = _host.World.CreateObject("Counter").AddComponent<Counter>();
        var timer = _host.World.CreateObject("Timer").AddComponent<TimerHelper>();
        timer.duration = duration;
        timer.isRealtime = realtime;
        timer.callback.Add(counter, nameof(Counter.Hit));
        return (timer, counter);
    }

    [Fact]
    public void TwoStartsBothFireAndCancelStopsOnlyTheSecond()
    {
        var (timer, counter) = Timer(0.5f, false);
        timer.StartTimer();
        _host.Step(0.1f);
        timer.StartTimer();
        timer.CancelTimer();
        _host.AdvanceFrames(10, 0.1f);
        // Of the starts at 0 and 0.1 seconds, the cancel removes the later one, so a single hit
        // arrives.
        Assert.Equal(1, counter.count);

        timer.StartTimer();
        _host.Step(0.1f);
        timer.StartTimer();
        _host.AdvanceFrames(10, 0.1f);
        // Two further starts without a cancel both fire: 1 + 2 = 3.
        Assert.Equal(3, counter.count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void RealTimeTimerFiresWhilePaused(bool realtime, int expected)
    {
        var (timer, counter) = Timer(0.3f, realtime);
        // At scale 0 game time stands still, while the five frames still add 0.5 seconds of real
        // time, past the 0.3 duration.
        _host.World.Clock.TimeScale = 0f;
        timer.StartTimer();
        _host.AdvanceFrames(5, 0.1f);
        Assert.Equal(expected, counter.count);
    }

    [Fact]
    public void DestroyingTheTimerCancelsIt()
    {
        var (timer, counter) = Timer(0.2f, false);
        timer.StartTimer();
        EngineObject.Destroy(timer.SceneObject);
        _host.AdvanceFrames(5, 0.1f);
        Assert.Equal(0, counter.count);
    }

    [Fact]
    public void DestroyHelperFallsBackToItsOwnObject()
    {
        var obj = _host.World.CreateObject("Self");
        var helper = obj.AddComponent<DestroyHelper>();
        var gone = _host.World.CreateObject("Gone");
        helper.target = gone;
        // The target is set but already destroyed, which must count like having none.
        EngineObject.DestroyImmediate(gone);
        helper.Destroy();
        // Destruction waits for the next step, and the helper has written its own object into
        // target.
        Assert.False(obj.IsDestroyed);
        _host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Same(obj, helper.target);
    }

    [Fact]
    public void DestroyDelayedWaitsTheDelay()
    {
        var obj = _host.World.CreateObject("Self");
        var victim = _host.World.CreateObject("Victim");
        var helper = obj.AddComponent<DestroyHelper>();
        helper.target = victim;
        helper.DestroyDelayed(0.3f);
        // Two frames make 0.2 of the 0.3 seconds; the third completes the delay. With a live
        // target, the helper's own object must survive.
        _host.AdvanceFrames(2, 0.1f);
        Assert.False(victim.IsDestroyed);
        _host.Step(0.1f);
        Assert.True(victim.IsDestroyed);
        Assert.False(obj.IsDestroyed);
    }
}
