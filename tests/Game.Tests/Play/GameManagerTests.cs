/*
 * Drives a GameManager in a headless world and checks which event channels it raises, and in what
 * order. The constructor creates the manager and Build gives it one named channel per role; each
 * channel appends its name to a shared list, which the tests compare with the expected sequence.
 * Outcome tests set points and threshold and call the manager directly, while tutorial tests move
 * the pointer and step frames, because the hint is hidden from the frame update. Missing
 * references are checked through the world's log.
 */
namespace Pinfall.Game.Tests.Play;

public class GameManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Holds channel names in the order they were raised. Every manager wired by Build writes to
    /// this one list, so a test with two managers sees the events of both.
    /// </summary>
    private readonly List<string> _raised = [];
    private readonly SharedValue<float> _points = new() { Name = "Points" };
    private readonly SharedValue<float> _threshold = new() { Name = "Threshold", InitialValue = 30f };
    private readonly GameManager _manager;

    public GameManagerTests()
    {
        _manager = Build(_host.World.CreateObject("GameManager").AddComponent<GameManager>());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Generic so that a subclass keeps its own type after wiring. It creates new channels on each
    /// call but shares the points and threshold values, so setting those affects every manager
    /// built here.
    /// </summary>
    private T Build<T>(T manager) where T : GameManager
    {
        manager.OnGameplayStart = Channel("start");
        manager.OnLevelWin = Channel("win");
        manager.OnLevelFail = Channel("fail");
        manager.OnLevelRetry = Channel("retry");
        manager.RequestNextLevel = Channel("next");
        manager.RequestReloadLevel = Channel("reload");
        manager.showTutorial = Channel("show");
        manager.hideTutorial = Channel("hide");
        manager.currStrikePoints = _points;
        manager.strikePointsWinThreshold = _threshold;
        return manager;
    }

    private EventChannel Channel(string name)
    {
        var channel = new EventChannel { Name = name };
        channel.Register(() => _raised.Add(name));
        return channel;
    }

    /// <summary>
    /// Equal points lose, and a NaN on either side loses too, because any greater-than comparison
    /// with NaN is false. The 0 against -1 row wins, so zero points are no special case.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, "fail")]
    [InlineData(30.01f, 30f, "win")]
    [InlineData(29f, 30f, "fail")]
    [InlineData(0f, -1f, "win")]
    [InlineData(float.NaN, 30f, "fail")]
    [InlineData(31f, float.NaN, "fail")]
    public void ReachingTheEndWinsOnlyWithPointsStrictlyAboveTheThreshold(float points, float threshold, string outcome)
    {
        _points.Value = points;
        _threshold.Value = threshold;
        _manager.OnPlayerReachEnding();
        Assert.Equal([outcome], _raised);
    }

    [Fact]
    public void EveryArrivalDecidesAnewFromTheCurrentPoints()
    {
        _points.Value = 31f;
        _manager.OnPlayerReachEnding();
        _manager.OnPlayerReachEnding();
        _points.Value = 10f;
        _manager.OnPlayerReachEnding();
        Assert.Equal(["win", "win", "fail"], _raised);
    }

    /// <summary>
    /// Redirects the win to a retry. If the arrival raised the win channel itself instead of
    /// calling the virtual method, the list would hold "win".
    /// </summary>
    private sealed class RetryingGameManager : GameManager
    {
        public override void LevelWin() => LevelRetry();
    }

    [Fact]
    public void TheDecisionGoesThroughTheOverridableOutcomes()
    {
        var derived = Build(_host.World.CreateObject("Derived").AddComponent<RetryingGameManager>());
        _points.Value = 50f;
        derived.OnPlayerReachEnding();
        Assert.Equal(["retry"], _raised);
    }

    [Theory]
    [InlineData("StartGameplay", "start")]
    [InlineData("LevelWin", "win")]
    [InlineData("LevelFail", "fail")]
    [InlineData("LevelRetry", "retry")]
    public void EachFlowOperationRaisesItsOwnChannel(string operation, string channel)
    {
        Call(_manager, operation);
        Assert.Equal([channel], _raised);
    }

    [Theory]
    [InlineData("StartGameplay")]
    [InlineData("LevelWin")]
    [InlineData("LevelFail")]
    [InlineData("LevelRetry")]
    public void AFlowOperationWithAnEmptyOrDestroyedChannelDoesNothingAndLogsNothing(string operation)
    {
        // This manager never passes through Build, so its channels are unset; the second half
        // covers references that are still set but whose channels were destroyed.
        var empty = _host.World.CreateObject("Empty").AddComponent<BaseGameManager>();
        Call(empty, operation);

        var destroyed = Build(_host.World.CreateObject("Destroyed").AddComponent<GameManager>());
        foreach (var c in new[] { destroyed.OnGameplayStart, destroyed.OnLevelWin, destroyed.OnLevelFail, destroyed.OnLevelRetry })
            _host.World.DestroyImmediate(c);
        Call(destroyed, operation);

        Assert.Empty(_raised);
        Assert.Empty(_host.World.Log.Entries);
    }

    private static void Call(BaseGameManager manager, string operation)
    {
        switch (operation)
        {
            case "StartGameplay": manager.StartGameplay(); break;
            case "LevelWin": manager.LevelWin(); break;
            case "LevelFail": manager.LevelFail(); break;
            case "LevelRetry": manager.LevelRetry(); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    [Fact]
    public void CreationSwitchesMultiTouchOff()
    {
        // A second host is needed: the constructor has already created a GameManager in the shared
        // one, so multi-touch would be off there before the test began.
        using var host = new HeadlessHost();
        Assert.True(host.World.Input.MultiTouchEnabled);
        host.World.CreateObject("GameManager").AddComponent<GameManager>();
        Assert.False(host.World.Input.MultiTouchEnabled);
    }

    [Fact]
    public void TheFirstFrameWithTheFingerDownHidesTheHintOnce()
    {
        _host.Step();
        Assert.Empty(_raised);

        _host.Pointer.Down(100, 200);
        _host.Step();
        Assert.Equal(["hide"], _raised);
        Assert.True(_manager.IsTutorialHidden);

        // Neither holding the finger, lifting it nor touching again raises the channel a second
        // time, because the hint is already marked hidden.
        _host.AdvanceFrames(3);
        _host.Pointer.Up();
        _host.Step();
        _host.Pointer.Down(100, 200);
        _host.AdvanceFrames(3);
        Assert.Equal(["hide"], _raised);
    }

    [Fact]
    public void AFingerAlreadyDownWhenTheHintIsShownHidesItAgainOnTheNextFrame()
    {
        _host.Pointer.Down(100, 200);
        _host.Step();
        // Showing the hint clears the hidden flag. The next frame looks at whether the finger is
        // down, not at whether it has just gone down, so the held finger hides the hint again
        // without a new touch.
        _manager.ShowTutorial();
        Assert.False(_manager.IsTutorialHidden);
        Assert.Equal(["hide", "show"], _raised);

        _host.Step();
        Assert.Equal(["hide", "show", "hide"], _raised);
        _host.Step();
        Assert.Equal(["hide", "show", "hide"], _raised);
    }

    [Fact]
    public void WithoutAHideChannelTheFirstTouchReportsTheMissingReferenceOnceAndMarksTheHintHidden()
    {
        _manager.hideTutorial = null;
        // Three frames with the finger down log just one error: the hint counts as hidden although
        // raising the channel failed, so later frames do not try again.
        _host.Pointer.Down(100, 200);
        _host.AdvanceFrames(3);
        Assert.Equal(1, _host.World.Log.Count(LogLevel.Error));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, nameof(NullReferenceException)));
        Assert.True(_manager.IsTutorialHidden);
    }

    [Fact]
    public void WithoutStrikePointsTheArrivalReportsTheMissingReferenceAndDecidesNothing()
    {
        _manager.currStrikePoints = null;
        // The arrival is sent through a channel and a listener rather than called directly, so the
        // exception ends up in the world's log instead of leaving Raise and ending the test. The
        // listener is wired before its object joins the world.
        var arrived = new EventChannel { Name = "OnReachEnding" };
        var wiring = new SceneObject("Wiring");
        var listener = wiring.AddComponent<EventChannelListener>();
        listener.channel = arrived;
        listener.response.Add(_manager, nameof(GameManager.OnPlayerReachEnding));
        _host.World.Add(wiring);

        arrived.Raise();
        Assert.Empty(_raised);
        Assert.True(_host.World.Log.Contains(LogLevel.Error, nameof(NullReferenceException)));
    }
}
