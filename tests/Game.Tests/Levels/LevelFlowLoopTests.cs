/*
 * Runs the level flow end to end in a headless FlowScene: a level index is requested, normalised
 * and saved, its level is loaded and played, and the ending decides what is requested next.
 * ReachEnding sets the result with points just above or equal to the threshold, and
 * StepUntilNextGameplay then steps frames until the following level is in play. The tests compare
 * the live level, the shared counters, the event list and the preferences file. Two of them also
 * open a store or a second world over the same data folder, so that what is checked has been
 * through the disk.
 */
namespace Pinfall.Game.Tests.Levels;

public class LevelFlowLoopTests
{
    /// <summary>
    /// A win needs strictly more points than the threshold, so the two constants sit on either side
    /// of that edge: 0.01 above wins, exactly equal loses.
    /// </summary>
    private const float Win = FlowScene.Threshold + 0.01f;
    private const float Fail = FlowScene.Threshold;

    [Fact]
    public void LevelsGoRoundByWinAndFailAndSkipListedLevelsOnceEveryLevelWasReached()
    {
        // Usings are disposed in reverse order, so the scene ends before its data folder is
        // deleted. Keep the folder declared first.
        using var dir = new TempFolder("data");
        using var scene = new FlowScene(dir.Path, 0);

        // First frame: level 0 is requested, normalised, saved and instantiated.
        scene.Step();
        Assert.Equal(0, scene.currentLevel.Value);
        Assert.Equal(1, scene.levelsPlayed.Value);
        Assert.Equal(0, scene.Prefs.GetInt("LevelIndex", -1));
        Assert.Equal(0, scene.LiveLevel);

        scene.StepUntilNextGameplay();
        Assert.Equal([(1, "Level 001", 0)], scene.sdk.Events);

        // Points equal to the threshold lose: the same level is loaded afresh.
        var firstClone = scene.currentLevelObject.Value;
        scene.ReachEnding(Fail);
        scene.StepUntilNextGameplay();
        Assert.Equal(0, scene.LiveLevel);
        Assert.NotSame(firstClone, scene.currentLevelObject.Value);
        Assert.True(firstClone.IsDestroyed);
        Assert.Equal(1, scene.levelsPlayed.Value);

        // Just above the threshold wins: 1, 2, then the wrap-around skips level 0 from now on.
        var reached = new List<int>();
        // Three levels, with index 0 on the skip list: 0 goes to 1, then 2, then raw index 3 wraps
        // to 0. That wrap also marks every level as reached, so 0 is passed over and 1 is loaded;
        // then 2, and 3 becomes 1 again.
        for (var i = 0; i < 5; i++)
        {
            scene.ReachEnding(Win);
            scene.StepUntilNextGameplay();
            reached.Add(scene.LiveLevel);
            Assert.Single(scene.LiveLevels);
            Assert.Equal(0f, scene.strikePoints.Value);
        }
        Assert.Equal([1, 2, 1, 2, 1], reached);

        // The first start counts as 1 and the five wins add one each. The lost attempt added
        // nothing.
        Assert.Equal(6, scene.levelsPlayed.Value);
        scene.Step();
        // A separate store reads the file again after one more step, so these values come from the
        // disk and not from the scene's memory.
        var saved = new PreferencesStore(DataFolder.PreferencesFile(dir.Path));
        Assert.Equal(1, saved.GetInt("LevelIndex", -1));
        Assert.Equal(6, saved.GetInt("LevelIndexPlayed", -1));
        Assert.Equal(1, saved.GetInt("IsEveryLevelPlayed", -1));

        // Code 1 appears when gameplay starts, 2 after a win and 3 after a loss. The label follows
        // the count of levels played, not the index: the last entry says "Level 006" while level 1
        // is live.
        Assert.Equal(
            [
                (1, "Level 001", 0), (3, "Level 001", 0), (1, "Level 001", 0),
                (2, "Level 001", 0), (1, "Level 002", 0),
                (2, "Level 002", 0), (1, "Level 003", 0),
                (2, "Level 003", 0), (1, "Level 004", 0),
                (2, "Level 004", 0), (1, "Level 005", 0),
                (2, "Level 005", 0), (1, "Level 006", 0),
            ],
            scene.sdk.Events);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ANewWorldOverTheSameDataFolderResumesAtTheSavedLevel()
    {
        using var dir = new TempFolder("data");
        // The block disposes the first world before the second one opens the same folder.
        using (var first = new FlowScene(dir.Path, 0))
        {
            first.StepUntilNextGameplay();
            for (var i = 0; i < 3; i++)
            {
                first.ReachEnding(Win);
                first.StepUntilNextGameplay();
            }
            Assert.Equal(1, first.LiveLevel); // 0, 1, 2, then level 0 skipped
        }

        using var second = new FlowScene(dir.Path, 0);
        second.StepUntilNextGameplay();
        Assert.Equal(1, second.LiveLevel);
        // One for the first start plus three wins. Resuming adds nothing to the count.
        Assert.Equal(4, second.levelsPlayed.Value);
        Assert.Equal([(1, "Level 004", 0)], second.sdk.Events);

        // The every-level flag survived too: going round skips level 0 at once.
        second.ReachEnding(Win);
        second.StepUntilNextGameplay();
        second.ReachEnding(Win);
        second.StepUntilNextGameplay();
        Assert.Equal(1, second.LiveLevel);
        Assert.Equal(6, second.levelsPlayed.Value);
    }

    /// <summary>
    /// The stored index wraps over three levels, and negative ones count back from the end: -4 and
    /// -1 give 2, 7 gives 1, and both ends of the int range give 1 without an overflow.
    /// </summary>
    [Theory]
    [InlineData(-4, 2)]
    [InlineData(-1, 2)]
    [InlineData(7, 1)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, 1)]
    public void AStoredIndexOutsideTheLevelListLoadsAValidLevel(int stored, int expected)
    {
        using var dir = new TempFolder("data");
        File.WriteAllText(DataFolder.PreferencesFile(dir.Path), $$"""{ "version": 1, "ints": { "LevelIndex": {{stored}}, "LevelIndexPlayed": 3 } }""");
        using var scene = new FlowScene(dir.Path);
        scene.StepUntilNextGameplay();
        Assert.Equal(expected, scene.LiveLevel);
        Assert.Equal(expected, scene.currentLevel.Value);
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
        scene.Step();
        Assert.Equal(expected, new PreferencesStore(DataFolder.PreferencesFile(dir.Path)).GetInt("LevelIndex", -1));
    }

    [Fact]
    public void AfterALoadOutsideTheListAReloadBringsTheLevelBack()
    {
        using var scene = new FlowScene();
        scene.StepUntilNextGameplay();

        // Calling the loader directly bypasses the store, which would have wrapped index 3 to 0.
        // The shared current level therefore stays 0, and that is what the reload below requests.
        scene.InFrame(() => scene.loader.StartLoadingLevel(FlowScene.Levels));
        scene.Host.AdvanceFrames(3);
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "Level index 3 is outside the level list"));
        Assert.Equal(-1, scene.LiveLevel);
        Assert.Empty(scene.LiveLevels);

        scene.InFrame(scene.levelManager.ReloadLevelRaise);
        scene.StepUntilNextGameplay();
        Assert.Equal(0, scene.LiveLevel);
        Assert.Single(scene.LiveLevels);
    }
}
