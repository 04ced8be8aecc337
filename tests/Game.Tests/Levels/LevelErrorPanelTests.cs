namespace Pinfall.Game.Tests.Levels;

/// <summary>The panel of a level that does not load: shown in a window, skipped headless, and the end of a run that has nothing left to play.</summary>
public sealed class LevelErrorPanelTests : IDisposable
{
    private HeadlessHost? _host;
    private LevelErrorPanel? _panel;
    private int _nextRequests;

    public void Dispose() => _host?.Dispose();

    private LevelErrorPanel Make(bool headless, bool allLevels, int levels, int current)
    {
        _host = new HeadlessHost(new WorldOptions { Launch = new LaunchOptions { Headless = headless }, Game = new GameOptions { AllLevels = allLevels } });
        var world = _host.World;
        world.MakeCurrent();
        var list = new SharedList<SceneObject> { Name = "LevelSet" };
        for (var i = 0; i < levels; i++)
            list.Add(new SceneObject($"level{i}"));
        var next = new EventChannel { Name = "RequestNextLevel" };
        next.Register(() => _nextRequests++);
        var root = world.CreateObject("LevelError");
        var panel = world.CreateObject("Panel", root.Transform);
        panel.SetActive(false);
        _panel = root.AddComponent<LevelErrorPanel>();
        _panel.panel = panel;
        _panel.message = panel.AddComponent<TextLabel>();
        _panel.requestNextLevel = next;
        _panel.levelSet = list;
        _panel.currentLevel = new SharedValue<int> { Name = "CurrentLevel", Value = current };
        _host.Step();
        return _panel;
    }

    [Fact]
    public void InAWindowThePanelNamesTheFileAndItsButtonAsksForTheNextLevel()
    {
        var panel = Make(headless: false, allLevels: false, levels: 3, current: 1);

        panel.Show("levels/b.json");
        _host!.AdvanceFrames(3);

        Assert.True(panel.panel!.ActiveSelf);
        Assert.Equal("levels/b.json could not be loaded.", panel.message!.Text);
        Assert.Equal(0, _nextRequests);

        panel.NextLevel();
        Assert.False(panel.panel.ActiveSelf);
        Assert.Equal(1, _nextRequests);
    }

    [Theory]
    // levels, current, failures in a row before this one, --levels all → next level asked for, run ends
    [InlineData(3, 1, 0, false, true, false)]
    [InlineData(3, 2, 0, false, true, false)]   // past the last level the list goes round
    [InlineData(3, 2, 0, true, false, true)]    // --levels all ends after its last level
    [InlineData(3, 0, 2, false, false, true)]   // every level failed in a row: nothing left to play
    public void HeadlessTheLevelIsSkippedAFrameLaterUnlessNothingIsLeft(int levels, int current, int failedBefore, bool allLevels, bool asksNext, bool quits)
    {
        var panel = Make(headless: true, allLevels, levels, current);
        for (var i = 0; i < failedBefore; i++)
            panel.Show("levels/x.json");
        _host!.AdvanceFrames(2);
        _nextRequests = 0;

        panel.Show("levels/x.json");
        Assert.Equal(0, _nextRequests);
        _host.AdvanceFrames(2);

        Assert.False(panel.panel!.ActiveSelf);
        Assert.Equal(asksNext ? 1 : 0, _nextRequests);
        Assert.Equal(quits, _host.World.QuitRequested);
    }

    [Fact]
    public void ALevelThatLoadsStartsTheCountOfFailuresAgain()
    {
        var panel = Make(headless: true, allLevels: false, levels: 2, current: 0);

        panel.Show("levels/a.json");
        _host!.AdvanceFrames(2);
        panel.LevelLoaded();
        panel.Show("levels/a.json");
        _host.AdvanceFrames(2);

        Assert.Equal(2, _nextRequests);
        Assert.False(_host.World.QuitRequested);
    }
}
