namespace Pinfall.Game.Tests.Play;

/// <summary>After the last level a run of every level quits, and a soak goes round to the first level.</summary>
public sealed class PlayEveryLevelTests
{
    [Theory]
    [InlineData(true, null, 0, false, 1)]
    [InlineData(true, null, 2, true, 0)]
    [InlineData(false, 30.0, 2, false, 1)]
    public void AfterALevelTheRunMovesOnOrQuits(bool allLevels, double? soakMinutes, int level, bool quits, int requests)
    {
        using var host = new HeadlessHost(new WorldOptions { Launch = new LaunchOptions { AllLevels = allLevels, SoakMinutes = soakMinutes } });
        var next = new EventChannel();
        var requested = 0;
        next.Register(() => requested++);
        var levels = new SharedList<SceneObject>();
        for (var i = 0; i < 3; i++)
            levels.Add(new SceneObject($"Level {i}"));
        var run = host.World.CreateObject("Run").AddComponent<PlayEveryLevel>();
        run.levelSet = levels;
        run.currentLevel = new SharedValue<int> { Value = level };
        run.requestNextLevel = next;

        run.LevelEnded();
        host.AdvanceSeconds(run.endDelay + 0.1f);

        Assert.Equal((quits, requests), (host.World.QuitRequested, requested));
        Assert.Equal(level == 2 ? 1 : 0, run.RoundsPlayed);
    }
}
