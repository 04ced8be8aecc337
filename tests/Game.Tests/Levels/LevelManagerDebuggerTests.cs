/*
 * Checks which requests the level manager raises and how the store and the loader answer them, in
 * a full FlowScene. The constructor records the request and unlock channels in one list before the
 * first frame, so the order between the two is kept and the opening request is caught. Tests set
 * preferences or manager fields before the first step, where they are read, and later raise next
 * or reload from within a frame. The request carries a raw index; the store turns it into the
 * index that is loaded.
 */
namespace Pinfall.Game.Tests.Levels;

public class LevelManagerDebuggerTests : IDisposable
{
    private readonly FlowScene _scene = new();
    private readonly List<string> _raised = [];

    public LevelManagerDebuggerTests()
    {
        _scene.requestLevel.Register(i => _raised.Add($"request {i}"));
        _scene.unlockedNewLevel.Register(() => _raised.Add("unlocked"));
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheFirstFrameHandsTheListsToTheStoreAndTheLoaderAndRequestsTheCurrentLevel()
    {
        // Both lists are still unset after the scene is built. The manager hands them over in the
        // first frame, before its request needs them.
        Assert.Null(_scene.saveManager.levelSet);
        Assert.Null(_scene.loader.levelSet);

        _scene.Step();

        Assert.Same(_scene.saveManager, _scene.levelManager.SaveManager);
        Assert.Same(_scene.levelSet, _scene.saveManager.levelSet);
        Assert.Same(_scene.skipList, _scene.saveManager.SkippableLevelIndexes);
        Assert.Same(_scene.levelSet, _scene.loader.levelSet);
        Assert.Equal(["request 0"], _raised);
        Assert.Equal(0, _scene.LiveLevel);
    }

    [Fact]
    public void AForcedIndexIsRequestedButTheStoreReplacesItWithTheSavedIndexOnItsFirstLoad()
    {
        // The request carries the forced 2, but the store's first update reads the saved 1 over
        // it, so level 1 is loaded. The forced index wins only the request, not the load.
        _scene.Prefs.SetInt("LevelIndex", 1);
        _scene.levelManager.forceLevel = true;
        _scene.levelManager.forceLevelIndex = 2;
        _scene.Step();
        Assert.Equal(["request 2"], _raised);
        Assert.Equal(1, _scene.LiveLevel);
    }

    [Fact]
    public void NextLevelUnlocksThenRequestsTheRawNextIndexWhichTheStoreWraps()
    {
        // 2 is the last of three levels, so the next raw index is 3. The store wraps it to 0
        // within the frame of the request, before the level itself has been replaced.
        _scene.Prefs.SetInt("LevelIndex", 2);
        _scene.StepUntilNextGameplay();
        _raised.Clear();

        _scene.InFrame(_scene.levelManager.NextLevelRaise);

        Assert.Equal(["unlocked", "request 3"], _raised);
        Assert.Equal(0, _scene.currentLevel.Value);
        _scene.StepUntilNextGameplay();
        Assert.Equal(0, _scene.LiveLevel);
    }

    [Fact]
    public void NextLevelWithoutAnUnlockChannelStillRequestsTheLevel()
    {
        _scene.StepUntilNextGameplay();
        // The unlock channel is optional: without it the request must still go out, and no error
        // is logged.
        _scene.levelManager.unlockedNewLevel = null;
        _raised.Clear();

        _scene.InFrame(_scene.levelManager.NextLevelRaise);

        Assert.Equal(["request 1"], _raised);
        Assert.Equal(0, _scene.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ReloadRequestsTheUnchangedIndex()
    {
        _scene.Prefs.SetInt("LevelIndex", 1);
        _scene.StepUntilNextGameplay();
        var played = _scene.levelsPlayed.Value;
        _raised.Clear();

        _scene.InFrame(_scene.levelManager.ReloadLevelRaise);

        Assert.Equal(["request 1"], _raised);
        Assert.Equal(1, _scene.currentLevel.Value);
        // A retry is not another level played, so the count stays where it was.
        Assert.Equal(played, _scene.levelsPlayed.Value);
        _scene.StepUntilNextGameplay();
        Assert.Equal(1, _scene.LiveLevel);
    }

    [Theory]
    [InlineData("store destroyed", "no LevelSaveManager")]
    [InlineData("store inactive", "no LevelSaveManager")]
    [InlineData("loader destroyed", "no LevelLoaderAsync")]
    [InlineData("loader inactive", "no LevelLoaderAsync")]
    public void WithoutAStoreOrALoaderBelowItTheManagerLogsAnErrorAndRequestsNothing(string setup, string error)
    {
        // Destroying the component and deactivating its object must come to the same thing: the
        // manager's search finds neither.
        switch (setup)
        {
            case "store destroyed": _scene.World.DestroyImmediate(_scene.saveManager); break;
            case "store inactive": _scene.saveManager.SceneObject.SetActive(false); break;
            case "loader destroyed": _scene.World.DestroyImmediate(_scene.loader); break;
            case "loader inactive": _scene.loader.SceneObject.SetActive(false); break;
        }

        _scene.Host.AdvanceFrames(5);

        Assert.True(_scene.World.Log.Contains(LogLevel.Error, error));
        // Exactly one error after five frames: the manager gives up and does not log again each
        // frame. As no request went out, the store has saved no index either.
        Assert.Equal(1, _scene.World.Log.Count(LogLevel.Error));
        Assert.Empty(_raised);
        Assert.Empty(_scene.LiveLevels);
        Assert.False(_scene.Prefs.HasKey("LevelIndex"));
    }
}
