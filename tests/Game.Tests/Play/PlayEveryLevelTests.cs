namespace Pinfall.Game.Tests.Play;

/// <summary>
/// A run of every level (<c>--levels all</c>): after the last level it quits and a soak goes round to the
/// first level; on the shipped scene, its level list cut to the first three levels to keep it short.
/// </summary>
public sealed class PlayEveryLevelTests
{
    [Theory]
    [InlineData(true, null, 0, false, 1)]
    [InlineData(true, null, 2, true, 0)]
    [InlineData(false, 30.0, 2, false, 1)]
    public void AfterALevelTheRunMovesOnOrQuits(bool allLevels, double? soakMinutes, int level, bool quits, int requests)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { AllLevels = allLevels, SoakMinutes = soakMinutes } });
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

    [Fact]
    public void WithoutInputEveryLevelIsPlayedOnceInOrderAndLostThenTheGameQuits()
    {
        // A player who has been everywhere and was last on the third level: the run still starts at the
        // first level and plays the levels the replay round would skip.
        using var game = new GameScene(new GameOptions { AllLevels = true }, noInput: true, beforeLoad: world =>
        {
            world.Preferences.SetInt("LevelIndex", 2);
            world.Preferences.SetInt("IsEveryLevelPlayed", 1);
        });
        var levels = game.World.FindAsset<SharedList<SceneObject>>("LevelSet")!;
        var firstThree = levels.Items.Take(3).ToList();
        levels.Clear();
        firstThree.ForEach(levels.Add);

        Assert.True(game.Host.AdvanceUntil(() => game.World.QuitRequested, 60 * 120), "the run did not quit");

        var lines = game.ReportLines();
        Assert.Equal(
            ["level 01: fail 0 <= 5", "level 02: fail 0 <= 8", "level 03: fail 0 <= 26"],
            lines[..^1]);
        Assert.StartsWith("summary: level=level03 outcome=fail points=0 ", lines[^1]);
        Assert.EndsWith(" levels=3 won=0 lost=3 skipped=0 total-points=0", lines[^1]);
    }

    [Fact]
    public void AnOrdinaryRunStaysOnTheLevelItEnded()
    {
        using var game = new GameScene(new GameOptions { Level = "level01" }, noInput: true);
        game.PlayUntilTheLevelEnds();
        game.Host.AdvanceSeconds(5f);
        Assert.False(game.World.QuitRequested);
        Assert.Equal(["level 01: fail 0 <= 5"], game.ReportLines()[..^1]);
    }
}
