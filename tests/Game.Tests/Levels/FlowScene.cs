using Varnel;
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// The level flow built in code: three level templates, the level manager with its progress store and
/// loader below it, the game manager and the progression reporter, wired through channels the way the
/// authored scene wires them. A won level requests the next one and a lost level a reload at once, as if
/// the end panel's button were pressed. The rig is played by the test: <see cref="ReachEnding"/> raises
/// the reach-ending channel from inside a frame.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public const int Levels = 3;
    public const float Threshold = 30f;

    public readonly EventChannel<int> requestLevel = new() { Name = "RequestLevel" };
    public readonly EventChannel<int> dataLoaded = new() { Name = "DataLoaded" };
    public readonly EventChannel unlockedNewLevel = new() { Name = "UnlockedNewLevel" };
    public readonly EventChannel onLevelLoaded = new() { Name = "OnLevelLoaded" };
    public readonly EventChannel onGameplayStart = new() { Name = "OnGameplayStart" };
    public readonly EventChannel onLevelWin = new() { Name = "OnLevelWin" };
    public readonly EventChannel onLevelFail = new() { Name = "OnLevelFail" };
    public readonly EventChannel onLevelRetry = new() { Name = "OnLevelRetry" };
    public readonly EventChannel requestNextLevel = new() { Name = "RequestNextLevel" };
    public readonly EventChannel requestReloadLevel = new() { Name = "RequestReloadLevel" };
    public readonly EventChannel showTutorial = new() { Name = "ShowTutorial" };
    public readonly EventChannel hideTutorial = new() { Name = "HideTutorial" };
    public readonly EventChannel onReachEnding = new() { Name = "OnReachEnding" };
    public readonly SharedValue<int> currentLevel = new() { Name = "CurrentLevel" };
    public readonly SharedValue<int> levelsPlayed = new() { Name = "LevelsPlayed" };
    public readonly SharedValue<float> strikePoints = new() { Name = "StrikePoints" };
    public readonly SharedValue<float> winThreshold = new() { Name = "WinThreshold", InitialValue = Threshold };
    public readonly SharedValue<SceneObject> currentLevelObject = new() { Name = "CurrentLevelObject" };
    public readonly SharedList<SceneObject> levelSet = new() { Name = "LevelSet" };
    public readonly SharedList<int> skipList = new() { Name = "SkippableLevels" };

    public readonly LevelManagerDebugger levelManager;
    public readonly LevelSaveManager saveManager;
    public readonly LevelLoaderAsync loader;
    public readonly GameManager gameManager;
    public readonly ZelcoAdapter zelco;
    public readonly Journal journal;
    public readonly RecordingPublisherSdk sdk;

    private readonly FrameAction _frame;

    /// <summary>Builds the scene in a new headless world (file-backed when <paramref name="dataDir"/> is given).</summary>
    public FlowScene(string? dataDir = null, params int[] skippableLevels)
    {
        Host = new HeadlessHost(new WorldOptions { DataDir = dataDir });
        var world = Host.World;
        sdk = RecordingPublisherSdk.InstallIn(world);
        foreach (var asset in new Asset[]
                 {
                     requestLevel, dataLoaded, unlockedNewLevel, onLevelLoaded, onGameplayStart, onLevelWin, onLevelFail,
                     onLevelRetry, requestNextLevel, requestReloadLevel, showTutorial, hideTutorial, onReachEnding,
                     currentLevel, levelsPlayed, strikePoints, winThreshold, currentLevelObject, levelSet, skipList,
                 })
            world.AddAsset(asset);
        foreach (var i in skippableLevels)
            skipList.Add(i);

        journal = world.CreateObject("Journal").AddComponent<Journal>();
        _frame = world.CreateObject("Frame").AddComponent<FrameAction>();
        foreach (var template in LevelProbe.MakeTemplates(Levels, journal))
        {
            world.AddTemplate(template);
            levelSet.Add(template);
        }

        // Built detached and added at once, so that every object is created before any of them runs.
        var managerRoot = new SceneObject("LevelManager");
        levelManager = managerRoot.AddComponent<LevelManagerDebugger>();
        levelManager.levelSet = levelSet;
        levelManager.currentLevel = new ValueRef<int>(currentLevel);
        levelManager.requestLevel = requestLevel;
        levelManager.unlockedNewLevel = unlockedNewLevel;
        levelManager.skippableLevelsIndex = skipList;

        var store = new SceneObject("SaveManager");
        store.Transform.SetParent(managerRoot.Transform);
        saveManager = store.AddComponent<LevelSaveManager>();
        saveManager.dataLoaded = dataLoaded;
        saveManager.currentLevel = currentLevel;
        saveManager.levelsPlayed = levelsPlayed;

        var loaderObject = new SceneObject("Loader");
        loaderObject.Transform.SetParent(managerRoot.Transform);
        loader = loaderObject.AddComponent<LevelLoaderAsync>();
        loader.onLevelLoaded = onLevelLoaded;
        loader.currentLevelObject = currentLevelObject;

        var gameRoot = new SceneObject("GameManager");
        gameManager = gameRoot.AddComponent<GameManager>();
        gameManager.OnGameplayStart = onGameplayStart;
        gameManager.OnLevelWin = onLevelWin;
        gameManager.OnLevelFail = onLevelFail;
        gameManager.OnLevelRetry = onLevelRetry;
        gameManager.RequestNextLevel = requestNextLevel;
        gameManager.RequestReloadLevel = requestReloadLevel;
        gameManager.currStrikePoints = strikePoints;
        gameManager.strikePointsWinThreshold = winThreshold;
        gameManager.showTutorial = showTutorial;
        gameManager.hideTutorial = hideTutorial;
        zelco = gameRoot.AddComponent<ZelcoAdapter>();
        zelco.CurrentLevel = levelsPlayed;

        var wiring = new SceneObject("Wiring");
        Listen(wiring, requestLevel).Add(saveManager, nameof(LevelSaveManager.UpdatePlayerPref));
        Listen(wiring, dataLoaded).Add(loader, nameof(LevelLoaderAsync.StartLoadingLevel));
        Listen(wiring, onLevelLoaded)
            .Add(journal, nameof(Journal.Note), "loaded")
            .Add(gameManager, nameof(GameManager.StartGameplay));
        Listen(wiring, onGameplayStart)
            .Add(strikePoints, nameof(SharedValue<float>.ResetToInitial))
            .Add(zelco, nameof(ZelcoAdapter.Zelco_LevelStart))
            .Add(journal, nameof(Journal.Note), "gameplay");
        Listen(wiring, onReachEnding).Add(gameManager, nameof(GameManager.OnPlayerReachEnding));
        Listen(wiring, onLevelWin)
            .Add(journal, nameof(Journal.Note), "win")
            .Add(zelco, nameof(ZelcoAdapter.Zelco_LevelComplete))
            .Add(requestNextLevel, nameof(EventChannel.Raise));
        Listen(wiring, onLevelFail)
            .Add(journal, nameof(Journal.Note), "fail")
            .Add(zelco, nameof(ZelcoAdapter.Zelco_LevelFail))
            .Add(requestReloadLevel, nameof(EventChannel.Raise));
        Listen(wiring, requestNextLevel).Add(levelManager, nameof(LevelManagerDebugger.NextLevelRaise));
        Listen(wiring, requestReloadLevel).Add(levelManager, nameof(LevelManagerDebugger.ReloadLevelRaise));
        Listen(wiring, unlockedNewLevel)
            .Add(journal, nameof(Journal.Note), "unlocked")
            .Add(saveManager, nameof(LevelSaveManager.UpdatePlayerTotalLevel));

        world.Add(wiring);
        world.Add(gameRoot);
        world.Add(managerRoot);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PreferencesStore Prefs => World.Preferences;

    /// <summary>The index of the live level, or -1 when no level is live.</summary>
    public int LiveLevel => currentLevelObject.Value is { IsDestroyed: false } level ? level.GetComponent<LevelProbe>()!.index : -1;

    /// <summary>The live clones of level templates.</summary>
    public List<SceneObject> LiveLevels => World.Roots.Where(r => !r.IsDestroyed && r.GetComponent<LevelProbe>() is not null).ToList();

    /// <summary>How many times gameplay started so far.</summary>
    public int GameplayStarts => journal.Names.Count(e => e == "gameplay");

    public void Step() => Host.Step();

    /// <summary>Runs <paramref name="action"/> inside the next frame, then finishes that frame.</summary>
    public void InFrame(Action action)
    {
        _frame.Enqueue(action);
        Host.Step();
    }

    /// <summary>Steps until gameplay has started once more than it had; fails the test if it does not within a second.</summary>
    public void StepUntilNextGameplay()
    {
        var before = GameplayStarts;
        Assert.True(Host.AdvanceUntil(() => GameplayStarts > before, maxFrames: 60), "gameplay did not start");
    }

    /// <summary>The rig arrives at the end of the track with <paramref name="points"/> strike points (inside a frame).</summary>
    public void ReachEnding(float points) => InFrame(() =>
    {
        strikePoints.Value = points;
        onReachEnding.Raise();
    });

    public void Dispose() => Host.Dispose();

    private static AuthoredEvent Listen(SceneObject wiring, EventChannel channel)
    {
        var listener = wiring.AddComponent<EventChannelListener>();
        listener.channel = channel;
        return listener.response;
    }

    private static AuthoredEvent Listen(SceneObject wiring, EventChannel<int> channel)
    {
        var listener = wiring.AddComponent<IntChannelListener>();
        listener.channel = channel;
        return listener.response;
    }
}
