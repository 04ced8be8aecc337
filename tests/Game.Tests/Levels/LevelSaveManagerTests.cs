/*
 * Checks LevelSaveManager, which turns a raw level index into a valid one, saves it and announces
 * it. Tests write the raw index to the shared current level and call UpdatePlayerPref directly;
 * the index is wrapped over the list, moved past skipped levels once every level was reached,
 * stored and raised on dataLoaded, which the tests collect in a list. The first update is
 * different: it takes the stored index and ignores the shared one, so most tests go through
 * StartAtThenRequest. RunOnlyProgressTests repeats the path for a run that must leave the
 * preferences file untouched.
 */
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

public class LevelSaveManagerTests : IDisposable
{
    /// <summary>
    /// This preference becomes 1 when play goes past the last level while a skip list has entries.
    /// Until then the skip list has no effect.
    /// </summary>
    private const string Flag = LevelSaveManager.IsEveryLevelPlayedSaveKey;

    private readonly HeadlessHost _host = new();
    private readonly SharedValue<int> _current = new() { Name = "CurrentLevel" };
    private readonly SharedValue<int> _played = new() { Name = "LevelsPlayed" };
    /// <summary>
    /// Holds the index of each announcement in order, after wrapping and skipping, so it also shows
    /// how often the channel was raised.
    /// </summary>
    private readonly List<int> _loaded = [];
    private readonly LevelSaveManager _store;

    public LevelSaveManagerTests()
    {
        var dataLoaded = new EventChannel<int> { Name = "DataLoaded" };
        dataLoaded.Register(_loaded.Add);
        _store = _host.World.CreateObject("SaveManager").AddComponent<LevelSaveManager>();
        _store.dataLoaded = dataLoaded;
        _store.currentLevel = _current;
        _store.levelsPlayed = _played;
        Levels(10);
    }

    public void Dispose() => _host.Dispose();

    private PreferencesStore Prefs => _host.World.Preferences;

    /// <summary>
    /// Puts a new list in place of the one the constructor gave, so a test can change the count
    /// before its first update.
    /// </summary>
    private void Levels(int count)
    {
        var list = new SharedList<SceneObject> { Name = "Levels" };
        for (var i = 0; i < count; i++)
            list.Add(new SceneObject($"Level {i}"));
        _store.levelSet = list;
    }

    /// <summary>
    /// Called without arguments it sets an empty list, which is a different case from never calling
    /// it and leaving the list unset.
    /// </summary>
    private void Skip(params int[] indexes)
    {
        var list = new SharedList<int> { Name = "Skip" };
        foreach (var i in indexes)
            list.Add(i);
        _store.SkippableLevelIndexes = list;
    }

    /// <summary>The store's first update with <paramref name="stored"/> as the saved index, then the raw index <paramref name="raw"/>.</summary>
    private void StartAtThenRequest(int stored, int raw)
    {
        // Two updates are needed: the first uses up the stored index, and only the second works on
        // the raw one. Each announces, so the collected list starts with the stored index.
        Prefs.SetInt(_store.saveKey, stored);
        _store.UpdatePlayerPref();
        _current.Value = raw;
        _store.UpdatePlayerPref();
    }

    [Fact]
    public void AFirstStartPlaysTheFirstLevelAsLevelOne()
    {
        _store.UpdatePlayerPref();
        Assert.Equal(0, _current.Value);
        Assert.Equal(1, _played.Value);
        Assert.Equal(0, Prefs.GetInt("LevelIndex", -1));
        Assert.Equal([0], _loaded);
        Assert.True(_store.IsInitialized);
        // The count of 1 exists only in memory so far. It is written when a level is counted, not
        // at the first start.
        Assert.False(Prefs.HasKey("LevelIndexPlayed"));
        Assert.False(Prefs.HasKey(Flag));
    }

    /// <summary>
    /// A missing, zero or negative count is replaced by the index, but by at least 1: index 7 with
    /// -2 gives 7, index 0 with -5 gives 1. A positive count is kept even when it is below the
    /// index, as 1 is at index 3.
    /// </summary>
    [Theory]
    [InlineData(7, null, 7)]
    [InlineData(7, 0, 7)]
    [InlineData(7, 12, 12)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(7, -2, 7)]
    [InlineData(0, -5, 1)]
    public void TheStoredCountIsUsedAndAMissingOneIsSeededFromTheIndex(int index, int? count, int expected)
    {
        Prefs.SetInt("LevelIndex", index);
        if (count is { } c)
            Prefs.SetInt("LevelIndexPlayed", c);
        _store.LoadPlayerPref();
        Assert.Equal(index, _current.Value);
        Assert.Equal(expected, _played.Value);
    }

    [Fact]
    public void TheFirstUpdateReplacesTheCurrentIndexWithTheStoredOneAndLaterUpdatesDoNot()
    {
        Prefs.SetInt("LevelIndex", 2);
        _current.Value = 5;
        _store.UpdatePlayerPref();
        _current.Value = 5;
        _store.UpdatePlayerPref();
        Assert.Equal([2, 5], _loaded);
    }

    /// <summary>
    /// Negative indexes count back from the end. -23 leaves a remainder of -3, and adding 10 gives
    /// 7; -10 must give 0 and not 10, which would lie outside the list.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(10, 0)]
    [InlineData(23, 3)]
    [InlineData(-1, 9)]
    [InlineData(-10, 0)]
    [InlineData(-23, 7)]
    public void TheIndexWrapsOverTheLevelList(int raw, int expected)
    {
        StartAtThenRequest(0, raw);
        Assert.Equal(expected, _current.Value);
        Assert.Equal(expected, Prefs.GetInt("LevelIndex", -1));
        Assert.Equal([0, expected], _loaded);
    }

    [Fact]
    public void GoingPastTheLastLevelSetsTheFlagAndSkipsTheListedLevels()
    {
        Skip(0, 1);
        // Raw 10 wraps to 0 and sets the flag in the same update, so skipping applies at once: 0
        // and 1 are listed, and 2 is the first free level.
        StartAtThenRequest(9, 10);
        Assert.Equal(2, _current.Value);
        Assert.Equal(2, Prefs.GetInt("LevelIndex", -1));
        Assert.Equal(1, Prefs.GetInt(Flag));
        Assert.Equal([9, 2], _loaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutASkipListGoingPastTheLastLevelWrapsToTheFirstAndLeavesTheFlagAlone(bool emptyList)
    {
        if (emptyList)
            Skip();
        StartAtThenRequest(9, 10);
        Assert.Equal(0, _current.Value);
        // An unset list and an empty one behave alike: with nothing to skip, going past the end
        // does not record that every level was reached.
        Assert.False(Prefs.HasKey(Flag));
    }

    [Fact]
    public void BeforeEveryLevelWasReachedListedLevelsArePlayed()
    {
        Skip(3);
        // Level 3 is listed but the flag is not set, so a first round still plays it.
        StartAtThenRequest(2, 3);
        Assert.Equal(3, _current.Value);
        Assert.False(Prefs.HasKey(Flag));
    }

    /// <summary>
    /// The search goes upward and wraps: with 9, 0 and 1 listed, level 9 ends at 2. The order of
    /// the skip list does not matter, as 3 and 2 show. When each level is listed the search finds
    /// none and returns the level it was given, so it cannot run forever.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 4, 4)]
    [InlineData(new[] { 5 }, 5, 6)]
    [InlineData(new[] { 3, 2 }, 2, 4)]
    [InlineData(new[] { 0, 1 }, 0, 2)]
    [InlineData(new[] { 9 }, 9, 0)]
    [InlineData(new[] { 8, 9 }, 8, 0)]
    [InlineData(new[] { 9, 0, 1 }, 9, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 4, 4)]
    public void OnceEveryLevelWasReachedAListedLevelMovesOnToTheNextUnlistedOne(int[] skip, int level, int expected)
    {
        Skip(skip);
        Prefs.SetInt(Flag, 1);
        Assert.Equal(expected, _store.ApplySkipLevels(level));
    }

    /// <summary>
    /// With one level, raw 1 wraps to 0 although 0 is listed: there is no other level to move to,
    /// and the flag stays unset. With no levels the raw index is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void AListOfFewerThanTwoLevelsNeverSkips(int levels, int raw)
    {
        Levels(levels);
        Skip(0, 1);
        StartAtThenRequest(0, raw);
        Assert.Equal(levels == 0 ? raw : 0, _current.Value);
        Assert.False(Prefs.HasKey(Flag));
    }

    [Fact]
    public void AnEmptyLevelListLeavesTheIndexAsItIs()
    {
        // A count of zero cannot be used as a divisor, so the wrap is left out and 5 is announced
        // unchanged.
        Levels(0);
        StartAtThenRequest(0, 5);
        Assert.Equal([0, 5], _loaded);
    }

    [Fact]
    public void AReloadSavesAndAnnouncesTheSameIndexAgain()
    {
        StartAtThenRequest(4, 4);
        // The store does not compare with the last index: an unchanged one is announced again,
        // which a retry needs.
        _store.UpdatePlayerPref();
        Assert.Equal([4, 4, 4], _loaded);
        Assert.Equal(4, Prefs.GetInt("LevelIndex", -1));
    }

    [Theory]
    [InlineData("LevelIndex")]
    [InlineData("Progress")]
    public void TheCountOfLevelsPlayedGrowsByOneUnderTheKeyFollowedByPlayed(string saveKey)
    {
        // The key has to be set before the first update, which reads from it. Only the index and
        // count keys follow it; the every-level flag keeps its own fixed name.
        _store.saveKey = saveKey;
        Skip(0);
        StartAtThenRequest(9, 10);
        _store.UpdatePlayerTotalLevel();
        _store.UpdatePlayerTotalLevel();
        // No count was stored, so it was seeded with index 9, and two calls make 11. The index
        // went from raw 10 to 0, which is listed, and so to 1.
        Assert.Equal(11, _played.Value);
        Assert.Equal(11, Prefs.GetInt(saveKey + "Played"));
        Assert.Equal(1, Prefs.GetInt(saveKey));
        Assert.Equal(1, Prefs.GetInt(Flag));
    }

    [Fact]
    public void PlayingRaisesTheHighestLevelReachedAndGoingBackNeverLowersIt()
    {
        StartAtThenRequest(2, 5);
        Assert.Equal(5, Prefs.GetInt(LevelSaveManager.ReachedSaveKey));
        // Going back to 3 moves the saved level but not the highest one reached, which only ever
        // rises.
        _current.Value = 3;
        _store.UpdatePlayerPref();
        Assert.Equal(3, Prefs.GetInt("LevelIndex"));
        Assert.Equal(5, Prefs.GetInt(LevelSaveManager.ReachedSaveKey));
    }

    [Fact]
    public void AChosenLevelIsPlayedAsItIsAndMovesNoProgressButTheLevelInPlay()
    {
        // Every level reached, the first two skipped on the replay round: a player who picks level 01 plays level 01.
        Skip(0, 1);
        Prefs.SetInt(Flag, 1);
        Prefs.SetInt(LevelSaveManager.ReachedSaveKey, 9);
        Prefs.SetInt("LevelIndexPlayed", 14);
        StartAtThenRequest(6, 6);

        // ChooseLevel saves and announces by itself, with no update call after it. Sent through
        // UpdatePlayerPref, index 0 would have been moved on to 2, because the flag is set and 0
        // and 1 are listed.
        _store.ChooseLevel(0);

        Assert.Equal([6, 6, 0], _loaded);
        Assert.Equal(0, _current.Value);
        Assert.Equal(0, Prefs.GetInt("LevelIndex", -1));
        Assert.Equal((9, 14, 1), (Prefs.GetInt(LevelSaveManager.ReachedSaveKey), Prefs.GetInt("LevelIndexPlayed"), Prefs.GetInt(Flag)));
        Assert.Equal(14, _played.Value);
    }

    /// <summary>
    /// A choice is not wrapped as a request is: 10 does not become 0 and -1 does not become 9. It
    /// is refused with one error, and the level in play stays.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void AChoiceOutsideTheListChangesNothing(int index)
    {
        StartAtThenRequest(4, 4);
        _store.ChooseLevel(index);
        Assert.Equal([4, 4], _loaded);
        Assert.Equal(4, Prefs.GetInt("LevelIndex"));
        Assert.Single(_host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheLevelsReachedAreThoseUpToTheHighestEveryLevelOnceAllWereAndThePlayersOwnAlways()
    {
        var list = new SharedList<SceneObject>();
        for (var i = 0; i < 5; i++)
            list.Add(new SceneObject($"level{i + 1:00}"));
        var own = new SceneObject("mine");
        // The entry with its root set marks this level as the player's own, which opens it
        // whatever the progress.
        own.AddComponent<LevelFileEntry>().root = "/data";
        list.Add(own);
        Prefs.SetInt(LevelSaveManager.ReachedSaveKey, 2);

        // The highest level reached is 2, and that index is included: 0 to 2 are open, 3 and 4 are
        // closed, and 5 is the player's own. The flag then opens them all, but index 6 stays false
        // because it is past the end of the list.
        Assert.Equal([true, true, true, false, false, true], Enumerable.Range(0, 6).Select(i => LevelSaveManager.IsReached(list, i)));
        Prefs.SetInt(Flag, 1);
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(LevelSaveManager.IsReached(list, i)));
        Assert.False(LevelSaveManager.IsReached(list, 6));
    }
}

/// <summary>A run started at a level of the command line's choosing (<c>--level</c>): it plays on in memory and saves no progress.</summary>
public sealed class RunOnlyProgressTests
{
    [Fact]
    public void ARunStartedAtAChosenLevelPlaysOnWithoutSavingAnyProgress()
    {
        using var dir = new TempFolder("data");
        // The whole text is compared at the end, so even a rewrite with the same values in another
        // layout would fail the test.
        const string saved = """{"version": 2, "ints": {"IsEveryLevelPlayed": 0, "LevelIndex": 8, "LevelIndexPlayed": 9, "LevelIndexReached": 8}, "floats": {}, "strings": {}}""";
        File.WriteAllText(DataFolder.PreferencesFile(dir.Path), saved);
        using var host = new HeadlessHost(new WorldOptions { DataDir = dir.Path, Game = new GameOptions { Level = "3" } });
        var store = host.World.CreateObject("Save").AddComponent<LevelSaveManager>();
        store.currentLevel = new SharedValue<int>();
        store.levelsPlayed = new SharedValue<int>();
        store.dataLoaded = new EventChannel<int>();
        var list = new SharedList<SceneObject>();
        for (var i = 0; i < 4; i++)
            list.Add(new SceneObject($"level{i + 1:00}"));
        store.levelSet = list;
        var skips = new SharedList<int>();
        skips.Add(0);
        store.SkippableLevelIndexes = skips;
        // The index counts from 0, so 2 is "level03". It takes the place of the saved 8 at the
        // first update.
        store.StartThisRunAt(2);

        // The run's first level, then on past the last level (the every-level mark) and a count of levels played.
        store.UpdatePlayerPref();
        Assert.Equal(2, store.currentLevel.Value);
        // Over four levels, 3 is the last one. 4 wraps to 0, sets the every-level mark in memory
        // and is moved on to 1, and 5 wraps to 1, which is not listed.
        for (var next = 3; next <= 5; next++)
        {
            store.currentLevel.Value = next;
            store.UpdatePlayerTotalLevel();
            store.UpdatePlayerPref();
        }
        // Lets a frame pass so that a pending save would reach the file before it is compared.
        host.Step(1f / 60f);

        Assert.Equal(1, store.currentLevel.Value);   // 5 wraps to 1: level 0 is skipped once every level was reached, in memory too
        Assert.Equal(saved, File.ReadAllText(DataFolder.PreferencesFile(dir.Path)));
    }
}
