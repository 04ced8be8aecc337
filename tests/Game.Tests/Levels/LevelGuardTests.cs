/*
 * Exercises LevelGuard's marker file over a temporary data folder, where each HeadlessHost started
 * on that folder stands for one run of the game. Arm writes a marker naming the level; it goes
 * away once the level has played its first seconds, is replaced or refused, or the game ends in
 * good order. A marker still there at the next start makes Skipped report the level and remember
 * it in a second file until the level's own file changes. The constructor writes the level files
 * the tests share, and some tests add a damaged level or a hand-written marker.
 */
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>A player's level that stopped the game while loading or in its first seconds is left out at the next start.</summary>
public sealed class LevelGuardTests : IDisposable
{
    private const string Level = """{"templates": [{"name": "mine", "components": [{"type": "StoredCourse"}]}]}""";

    private readonly TempFolder _data = new("data");

    /// <summary>
    /// Computed on each use from the shared folder, so every host started in a test looks at the
    /// same marker.
    /// </summary>
    private string Marker => Path.Combine(_data.Path, LevelGuard.MarkerFile);

    private string LevelFile(string name) => Path.Combine(_data.Path, "levels", name + ".json");

    public LevelGuardTests()
    {
        Directory.CreateDirectory(Path.Combine(_data.Path, "levels"));
        File.WriteAllText(LevelFile("mine"), Level);
        File.WriteAllText(LevelFile("other"), Level.Replace("mine", "other", StringComparison.Ordinal));
        // Levels the loader can play without the game's content: no course to read.
        File.WriteAllText(LevelFile("plain"), """{"templates": [{"name": "plain", "components": []}]}""");
    }

    public void Dispose() => _data.Dispose();

    private HeadlessHost Start() => new(new WorldOptions { DataDir = _data.Path, LogToConsole = false });

    /// <summary>A run that dies while "mine" loads: the marker is written and nothing clears it, as after a crash or a kill.</summary>
    private void CrashWhileLoadingMine()
    {
        // This world has no LevelLoaderAsync. That is what keeps the marker on disk although the
        // host is disposed; with a loader in the world, as in AGameEndedInGoodOrderLeavesNoMarker,
        // disposing the host removes it.
        using var host = Start();
        LevelGuard.Arm(host.World, _data.Path, "levels/mine.json");
        Assert.True(File.Exists(Marker));
    }

    /// <summary>A loader over the player's levels "plain" and "broken", as the game has them.</summary>
    private static LevelLoaderAsync Loader(World world, string dataDir)
    {
        // The list holds paths relative to the data folder. An entry can be listed before its file
        // exists: "broken.json" is written by only one test, and the other never loads index 1.
        var list = new LevelList { Name = PlayerLevels.LevelList };
        list.AddFile("plain", "levels/plain.json", dataDir);
        list.AddFile("broken", "levels/broken.json", dataDir);
        var loader = world.CreateObject("Loader").AddComponent<LevelLoaderAsync>();
        loader.levelSet = list;
        loader.onLevelLoaded = new EventChannel();
        loader.onLevelLoadFailed = new EventChannel<string>();
        loader.currentLevelObject = new SharedValue<SceneObject>();
        return loader;
    }

    [Fact]
    public void TheLoaderMarksAPlayersLevelUntilItHasPlayedItsFirstSeconds()
    {
        using var host = Start();
        var loader = Loader(host.World, _data.Path);
        loader.StartLoadingLevel(0);
        host.Step();
        Assert.True(File.Exists(Marker), string.Join("\n", host.World.Log.Entries.Select(e => e.Message)));
        // The marker is tab-separated with the level's relative path first, written with a forward
        // slash.
        Assert.Equal("levels/plain.json", File.ReadAllText(Marker).Split('\t')[0]);

        var frames = 0;
        // The cap turns a marker that is never cleared into a failed range check below instead of
        // an endless loop.
        while (File.Exists(Marker) && frames < 1000)
        {
            host.Step();
            frames++;
        }

        Assert.NotNull(loader.currentLevelObject!.Value);
        // 5 s at 60 frames a second, give or take the load's frames.
        Assert.InRange(frames, LevelGuard.PlaySeconds * 60 - 5, LevelGuard.PlaySeconds * 60 + 5);
    }

    [Fact]
    public void ALevelReplacedOrRefusedInItsFirstSecondsLeavesNoMarkerOfItsOwn()
    {
        File.WriteAllText(LevelFile("broken"), "{ damaged");
        using var host = Start();
        var loader = Loader(host.World, _data.Path);
        loader.StartLoadingLevel(0);
        host.Step();
        // "plain" is now marked and still in its first seconds. The next request must therefore
        // clear this marker as well as leave none for "broken".
        Assert.True(File.Exists(Marker));

        // "broken" is refused: a file that does not load stopped nothing.
        loader.StartLoadingLevel(1);
        // Five frames are far fewer than the roughly 300 that clear a marker by play time, so its
        // absence can only come from the replacement and the refusal.
        for (var i = 0; i < 5; i++)
            host.Step();

        Assert.False(File.Exists(Marker));
    }

    [Fact]
    public void ALevelThatStoppedTheGameIsSkippedUntilItsFileChanges()
    {
        CrashWhileLoadingMine();

        using (var next = Start())
        {
            // Skipped does the judging: it turns the leftover marker into a lasting entry, logs
            // the warning and deletes the marker.
            Assert.Equal(["levels/mine.json"], LevelGuard.Skipped(next.World, _data.Path));
            Assert.True(next.World.Log.Contains(LogLevel.Warning, "Your level levels/mine.json stopped the game the last time it was played, while it loaded or in its first seconds"));
            Assert.False(File.Exists(Marker));
        }
        // No marker is left for this run, so the level is now skipped from the remembered entry
        // alone, with a different warning text.
        using (var later = Start())
        {
            Assert.Equal(["levels/mine.json"], LevelGuard.Skipped(later.World, _data.Path));
            Assert.True(later.World.Log.Contains(LogLevel.Warning, "Edit or replace it to play it again"));
        }

        // An added line break leaves the JSON's meaning as it was, yet it counts as a change: the
        // file is compared, not the level it describes. With no level left to skip, the file of
        // skipped levels is deleted too.
        File.AppendAllText(LevelFile("mine"), "\n");
        using var edited = Start();
        Assert.Empty(LevelGuard.Skipped(edited.World, _data.Path));
        Assert.False(File.Exists(Path.Combine(_data.Path, LevelGuard.SkippedFile)));
    }

    [Fact]
    public void ASkippedLevelStaysOutOfTheLevelList()
    {
        CrashWhileLoadingMine();
        using var next = Start();
        // The player's levels are added to a list asset found by this name, so it has to be in the
        // world before Load is called.
        next.World.AddAsset(new LevelList { Name = PlayerLevels.LevelList });

        var added = PlayerLevels.Load(next.World, _data.Path);

        Assert.Equal(["other"], added.Select(l => l.Name));
    }

    [Fact]
    public void AGameEndedInGoodOrderLeavesNoMarker()
    {
        using (var host = Start())
        {
            // The loader is never asked to load anything. Its presence in the world is enough for
            // disposing the host to clear the marker.
            var loader = host.World.CreateObject("Loader").AddComponent<LevelLoaderAsync>();
            LevelGuard.Arm(host.World, _data.Path, "levels/mine.json");
            Assert.NotNull(loader);
        }

        Assert.False(File.Exists(Marker));
        using var next = Start();
        Assert.Empty(LevelGuard.Skipped(next.World, _data.Path));
    }

    [Fact]
    public void OnlyTheGameHoldingTheFolderJudgesTheMarker()
    {
        // The order of starting matters: the first host holds the folder while the second one runs
        // over it. The second may neither read the marker as a crash nor remove it through its own
        // Disarm.
        using var first = Start();
        LevelGuard.Arm(first.World, _data.Path, "levels/mine.json");
        using (var second = Start())
        {
            // The first game is loading "mine" right now: that is no crash.
            Assert.Empty(LevelGuard.Skipped(second.World, _data.Path));
            LevelGuard.Disarm(second.World);
        }
        first.World.MakeCurrent();

        Assert.True(File.Exists(Marker));
    }

    /// <summary>
    /// The three texts have no tab, name a file that does not exist, or are empty. Each is deleted
    /// as well as ignored, so it is not judged again at the next start.
    /// </summary>
    [Theory]
    [InlineData("garbage without a tab\n")]
    [InlineData("levels/gone.json\t12\t34\n")]
    [InlineData("")]
    public void AMarkerThatNamesNoLevelSkipsNothing(string text)
    {
        File.WriteAllText(Marker, text);
        using var host = Start();

        Assert.Empty(LevelGuard.Skipped(host.World, _data.Path));
        Assert.False(File.Exists(Marker));
    }
}
