/*
 * Checks LevelLoaderAsync by itself, without the store or the rest of the game flow. The
 * constructor makes five level templates whose LevelProbe notes creation, start and destruction in
 * a journal, and the loaded channel writes to that same journal, so one list shows the order of it
 * all. A test makes its request through InFrame, steps on with Settle, then compares the journal
 * with the expected names or with the frame numbers. LoadAndSettle puts a level in place first and
 * empties the journal, so only the request under test is seen.
 */
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

public class LevelLoaderAsyncTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Journal _journal;
    private readonly FrameAction _frame;
    private readonly List<SceneObject> _templates;
    private readonly SharedValue<SceneObject> _current = new() { Name = "CurrentLevelObject" };
    private readonly LevelLoaderAsync _loader;

    public LevelLoaderAsyncTests()
    {
        var world = _host.World;
        _journal = world.CreateObject("Journal").AddComponent<Journal>();
        _frame = world.CreateObject("Frame").AddComponent<FrameAction>();
        // The templates belong to no world; the loader clones them into it. Template i stands at z
        // = 100 * i and has one child, which lets a test tell a true copy from an empty object.
        _templates = LevelProbe.MakeTemplates(5, _journal);
        var levels = new SharedList<SceneObject> { Name = "Levels" };
        foreach (var t in _templates)
            levels.Add(t);
        var loaded = new EventChannel { Name = "OnLevelLoaded" };
        loaded.Register(() => _journal.Note("loaded"));

        _loader = world.CreateObject("Loader").AddComponent<LevelLoaderAsync>();
        _loader.levelSet = levels;
        _loader.onLevelLoaded = loaded;
        _loader.currentLevelObject = _current;
    }

    public void Dispose() => _host.Dispose();

    private int Frame => _host.World.Clock.FrameCount;

    /// <summary>
    /// Counts root objects with a probe. Templates are outside the world and so are not counted,
    /// only their clones.
    /// </summary>
    private List<SceneObject> LiveLevels => _host.World.Roots.Where(r => r.GetComponent<LevelProbe>() is not null).ToList();

    /// <summary>
    /// Runs the action from a component during the step, as game code would, and not between
    /// frames. After the call, Frame is the number of the frame in which the request was made.
    /// </summary>
    private void InFrame(Action action)
    {
        _frame.Enqueue(action);
        _host.Step();
    }

    /// <summary>Steps <paramref name="frames"/> frames, checking after each that two levels never live at once.</summary>
    private void Settle(int frames = 4)
    {
        // The count is read before each step, so the first check covers the frame InFrame has just
        // run. Four frames are enough for the longest load here, a replacement, which announces
        // itself two frames after the request.
        for (var i = 0; i < frames; i++)
        {
            Assert.True(LiveLevels.Count <= 1, $"{LiveLevels.Count} levels live at frame {Frame}");
            _host.Step();
        }
    }

    private void LoadAndSettle(int index)
    {
        InFrame(() => _loader.StartLoadingLevel(index));
        Settle();
        _journal.entries.Clear();
    }

    [Fact]
    public void EachLevelBringsItsOwnTuningOrTheInitialValuesNeverThePreviousLevels()
    {
        var threshold = new SharedValue<float> { Name = "StrikePointsWinThreshold", InitialValue = 30f };
        var speed = new SharedValue<float> { Name = "RigMoveSpeed", InitialValue = 2.5f };
        _loader.winThreshold = threshold;
        _loader.rigSpeed = speed;
        // Only template 1 carries tuning. Going from 1 to 2 must bring back 30 and 2.5 from
        // InitialValue; values left alone would stay at 42 and 3.5.
        var tuning = _templates[1].AddComponent<LevelTuning>();
        tuning.threshold = 42f;
        tuning.speed = 3.5f;

        LoadAndSettle(1);
        Assert.Equal((42f, 3.5f), (threshold.Value, speed.Value));

        LoadAndSettle(2);
        Assert.Equal((30f, 2.5f), (threshold.Value, speed.Value));

        LoadAndSettle(1);
        Assert.Equal((42f, 3.5f), (threshold.Value, speed.Value));
    }

    [Fact]
    public void PuttingALevelInPlaceAsksForAFullCollection()
    {
        var before = MemoryCollector.FullCollections;
        LoadAndSettle(1);
        // Other tests may load levels at the same time: at least this load's collection.
        Assert.True(MemoryCollector.FullCollections > before);
        Assert.Single(LiveLevels);
    }

    [Fact]
    public void AFirstLoadInstantiatesInTheRequestFrameAndAnnouncesOneFrameLater()
    {
        InFrame(() => _loader.StartLoadingLevel(2));
        var requestFrame = Frame;
        Settle();

        // With nothing to destroy, the clone is created in request frame N. Its Start runs in N +
        // 1, before the channel is raised in that same frame, so listeners meet a level that has
        // started.
        Assert.Equal([$"{requestFrame}:L2 created", $"{requestFrame + 1}:L2 started", $"{requestFrame + 1}:loaded"], _journal.Framed);
        var level = _current.Value;
        Assert.Equal("Level 2(Clone)", level.Name);
        Assert.Null(level.Transform.Parent);
        Assert.Equal(_templates[2].Transform.Position, level.Transform.Position);
        Assert.Equal(1, level.Transform.ChildCount);
        // Loading must leave the template outside the world, or it would become a live level
        // itself and could not be cloned afresh.
        Assert.Null(_templates[2].World);
    }

    [Fact]
    public void ReplacingALevelDestroysItThenInstantiatesAFrameLaterThenAnnouncesAFrameAfterThat()
    {
        LoadAndSettle(0);
        var old = _current.Value;

        InFrame(() => _loader.StartLoadingLevel(1));
        var requestFrame = Frame;
        Settle();

        // One frame longer than a first load: destroyed in N, created in N + 1, started and
        // announced in N + 2. The frame between keeps the old and the new level from living at
        // once.
        Assert.Equal(
            [$"{requestFrame}:L0 destroyed", $"{requestFrame + 1}:L1 created", $"{requestFrame + 2}:L1 started", $"{requestFrame + 2}:loaded"],
            _journal.Framed);
        Assert.True(old.IsDestroyed);
        Assert.Equal(1, _current.Value.GetComponent<LevelProbe>()!.index);
    }

    [Fact]
    public void AReloadOfTheSameIndexMakesAFreshCloneOfTheSameTemplate()
    {
        LoadAndSettle(3);
        var old = _current.Value;

        // The loader takes no shortcut when the index is unchanged. A retry relies on this to get
        // its level back in the starting state.
        InFrame(() => _loader.StartLoadingLevel(3));
        Settle();

        Assert.Equal(["L3 destroyed", "L3 created", "L3 started", "loaded"], _journal.Names);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, _current.Value);
        Assert.Equal(3, _current.Value.GetComponent<LevelProbe>()!.index);
        Assert.Single(LiveLevels);
    }

    [Fact]
    public void ParkedRequestsLoadOnlyTheLastOneAtTheSignalAndASecondSignalLoadsItAgain()
    {
        _loader.waitSignalBeforeLoad = true;
        InFrame(() =>
        {
            // While the loader waits for a signal, a request only overwrites levelToLoad, so 4
            // replaces 3 and nothing is created or destroyed.
            _loader.StartLoadingLevel(3);
            _loader.StartLoadingLevel(4);
        });
        Settle();
        Assert.Empty(_journal.entries);
        Assert.Empty(LiveLevels);
        Assert.Equal(4, _loader.levelToLoad);

        InFrame(_loader.LoadAfterSignal);
        Settle();
        Assert.Equal(["L4 created", "L4 started", "loaded"], _journal.Names);
        var first = _current.Value;

        // Loading does not use up the parked index: levelToLoad is still 4, so a second signal
        // replaces the level with a new clone of the same template.
        InFrame(_loader.LoadAfterSignal);
        Settle();
        Assert.Equal(["L4 created", "L4 started", "loaded", "L4 destroyed", "L4 created", "L4 started", "loaded"], _journal.Names);
        Assert.NotSame(first, _current.Value);
        Assert.Equal(4, _loader.levelToLoad);
    }

    [Fact]
    public void ASignalWithoutAnyRequestLoadsTheFirstLevel()
    {
        _loader.waitSignalBeforeLoad = true;
        // No request has set levelToLoad, so the signal loads index 0.
        InFrame(_loader.LoadAfterSignal);
        Settle();
        Assert.Equal(["L0 created", "L0 started", "loaded"], _journal.Names);
    }

    /// <summary>
    /// 5 is the first index past the five levels, 6 lies further out and -1 is below the range. The
    /// loader does not wrap; that is the store's work.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(-1)]
    public void AnIndexOutsideTheListDestroysTheOldLevelLogsAnErrorAndLoadsNothing(int index)
    {
        LoadAndSettle(1);
        var old = _current.Value;

        InFrame(() => _loader.StartLoadingLevel(index));
        Settle();

        // The old level goes although the new one is refused, and no "loaded" follows. After a bad
        // index there is no level in play until the next valid request.
        Assert.Equal(["L1 destroyed"], _journal.Names);
        Assert.True(old.IsDestroyed);
        Assert.False(_current.Value.IsAlive());
        Assert.Empty(LiveLevels);
        Assert.True(_host.World.Log.Contains(LogLevel.Error, $"Level index {index} is outside the level list (5 levels)"));

        // The loader is not stuck: the next request loads as a first load.
        InFrame(() => _loader.StartLoadingLevel(2));
        Settle();
        Assert.Equal(2, _current.Value.GetComponent<LevelProbe>()!.index);
        Assert.Single(LiveLevels);
    }

    [Fact]
    public void ASecondRequestDuringALoadRunsAlongsideAndItsLevelIsTheOneLeft()
    {
        InFrame(() =>
        {
            _loader.StartLoadingLevel(1);
            _loader.StartLoadingLevel(2);
        });
        Settle();
        // The second routine finds the first clone live and replaces it; the first still announces its load.
        Assert.Equal(["L1 created", "L1 destroyed", "loaded", "L2 created", "L2 started", "loaded"], _journal.Names);
        Assert.Equal(2, _current.Value.GetComponent<LevelProbe>()!.index);
        Assert.Single(LiveLevels);
    }

    [Fact]
    public void ASceneFieldConvertsToItsSceneName()
    {
        // The declared string type triggers the implicit conversion; with var the variable would
        // hold the SceneField. A field without a name converts to an empty string, not null.
        string named = new SceneField { sceneName = "Main" };
        string empty = new SceneField();
        Assert.Equal("Main", named);
        Assert.Equal("", empty);
    }
}
