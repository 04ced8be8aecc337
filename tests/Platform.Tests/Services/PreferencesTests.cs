/*
 * Checks how the preferences store reads, migrates, saves and protects its JSON file. A typical
 * test puts a file in place, opens a store on it with a log, and then looks at the values, the
 * warnings and the files left on disk. What was really saved is judged by opening another store on
 * the same path, since the first would answer from memory. A file whose content is damaged or too
 * new is moved aside under another name, while one that cannot be read at all stays where it is
 * and saving is turned off. The last tests run whole worlds over one data folder, which only one
 * of them may hold at a time.
 */
using System.Diagnostics;

namespace Pinfall.Platform.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share this
    /// folder object.
    /// </summary>
    private readonly TempFolder _dir = new("prefs");

    private string FilePath => DataFolder.PreferencesFile(_dir.Path);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ValuesSurviveANewWorldOverTheSameDataFolder()
    {
        // The first host has to be disposed before the next one opens, because a world holds its
        // data folder for as long as it lives.
        using (var host = new HeadlessHost(new WorldOptions { DataDir = _dir.Path }))
        {
            host.World.Preferences.SetInt("LevelIndex", 4);
            host.World.Preferences.SetFloat("volume", 0.25f);
            host.World.Preferences.SetString("name", "Pinfall");
            host.Step(); // the frame's end writes the change
        }
        using var again = new HeadlessHost(new WorldOptions { DataDir = _dir.Path });
        var prefs = again.World.Preferences;
        Assert.Equal(4, prefs.GetInt("LevelIndex"));
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.Equal("Pinfall", prefs.GetString("name"));
        Assert.Equal(-1, prefs.GetInt("missing", -1));
    }

    [Fact]
    public void AKeyHoldsOneKindOfValue()
    {
        // Without a path the store lives in memory only.
        var prefs = new PreferencesStore(null);
        prefs.SetFloat("k", 1.5f);
        // Setting the key as an int removes its float, so the float getter falls back to 0 instead
        // of returning 1.5.
        prefs.SetInt("k", 2);
        Assert.Equal(0f, prefs.GetFloat("k"));
        Assert.Equal(2, prefs.GetInt("k"));
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
    }

    /// <summary>
    /// One bad part condemns the whole file: the case with the version "one" holds a sound
    /// LevelIndex of 3, which is still not taken over. The value 1e40 is valid JSON but exceeds the
    /// largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"LevelIndex\": \"three\"}}")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("")]
    [InlineData("{\"version\": \"one\", \"ints\": {\"LevelIndex\": 3}}")]
    [InlineData("{\"version\": -1}")]
    [InlineData("{\"version\": 1, \"floats\": {\"volume\": 1e40}}")]
    public void DamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new EngineLog();
        var prefs = new PreferencesStore(FilePath, log);
        Assert.False(prefs.HasKey("LevelIndex"));
        Assert.True(File.Exists(FilePath + ".damaged"));
        // The file was moved rather than copied, which leaves the path free for the save below.
        Assert.False(File.Exists(FilePath));
        Assert.True(log.Contains(LogLevel.Warning, "damaged"));

        prefs.SetInt("LevelIndex", 1);
        prefs.Save();
        Assert.Equal(1, new PreferencesStore(FilePath).GetInt("LevelIndex"));
    }

    [Fact]
    public void EveryDamagedFileKeepsItsOwnSetAsideCopy()
    {
        string[] damaged = ["{ first", "{ second", "{ third"];
        foreach (var text in damaged)
        {
            // Overwrites the sound file saved in the round before, so each round opens on fresh
            // damage.
            File.WriteAllText(FilePath, text);
            var prefs = new PreferencesStore(FilePath);
            prefs.SetInt("LevelIndex", 2);
            prefs.Save();
        }

        // A taken name is never reused: the first copy gets the plain suffix and later ones count
        // up from 1, in the order the damage was found.
        Assert.Equal(damaged, new[] { ".damaged", ".damaged.1", ".damaged.2" }.Select(s => File.ReadAllText(FilePath + s)));
        Assert.Equal(2, new PreferencesStore(FilePath).GetInt("LevelIndex"));
    }

    [Fact]
    public void FileWithoutAVersionIsMigratedAndWrittenBackInTheCurrentFormat()
    {
        File.WriteAllText(FilePath, """{"ints": {"LevelIndex": 7, "audioON": 0}, "floats": {"volume": 0.5}, "strings": {"name": "old"}}""");
        var log = new EngineLog();

        var prefs = new PreferencesStore(FilePath, log);

        Assert.Equal(7, prefs.GetInt("LevelIndex"));
        // The default of 1 differs from the stored 0, so a result of 0 can only come from the
        // file.
        Assert.Equal(0, prefs.GetInt("audioON", 1));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal("old", prefs.GetString("name"));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        // Save was never called; opening the store already wrote the migrated file.
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(PreferencesStore.FormatVersion, (int)written["version"]!);
        Assert.Equal(7, (int)written["ints"]!["LevelIndex"]!);
        // Neither a temporary file nor a set-aside copy may remain after a migration.
        Assert.Equal([FilePath], Directory.GetFiles(_dir.Path));
    }

    [Theory]
    // The highest level reached is the saved level or the count of levels played less one, whichever is higher.
    [InlineData("""{"version": 1, "ints": {"LevelIndex": 8, "LevelIndexPlayed": 9, "audioON": 0}, "floats": {}, "strings": {}}""", 8)]
    // A start chosen on the command line once rewrote the saved level (9 levels played, the index at 2): the count keeps the reach.
    [InlineData("""{"version": 1, "ints": {"LevelIndex": 2, "LevelIndexPlayed": 9, "IsEveryLevelPlayed": 0}, "floats": {}, "strings": {}}""", 8)]
    [InlineData("""{"ints": {"LevelIndex": 5}}""", 5)]
    [InlineData("""{"version": 1, "ints": {"LevelIndex": -4}, "floats": {}, "strings": {}}""", 0)]
    public void AFormatOneFileIsMigratedKeepingTheHighestLevelReached(string old, int reached)
    {
        File.WriteAllText(FilePath, old);
        var log = new EngineLog();

        var prefs = new PreferencesStore(FilePath, log);

        // In the second case the count of 9 gives 9 - 1 = 8, which beats the saved level 2.
        // Without a count the saved level 5 stands alone, and -4 is raised to 0.
        Assert.Equal(reached, prefs.GetInt("LevelIndexReached"));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!;
        // Given as a number and not as FormatVersion, so a change of the format number fails here
        // and brings these cases up for review.
        Assert.Equal(2, (int)written["version"]!);
        Assert.Equal(reached, (int)written["ints"]!["LevelIndexReached"]!);
        // Read again, the current format is taken as it is.
        var again = new PreferencesStore(FilePath);
        Assert.Equal(reached, again.GetInt("LevelIndexReached"));
        // A clean store shows that opening a current file changes nothing and leaves nothing to
        // write.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void AFileWithoutProgressGetsNoLevelReachedAndACurrentFileKeepsItsOwn()
    {
        // With neither a saved level nor a count there is nothing to derive the key from, so it
        // stays absent instead of becoming 0.
        File.WriteAllText(FilePath, """{"version": 1, "ints": {"audioON": 1}, "floats": {}, "strings": {}}""");
        Assert.False(new PreferencesStore(FilePath).HasKey("LevelIndexReached"));

        // Migrating this file would give 12 - 1 = 11. Getting 3 proves that a file already at
        // version 2 is not migrated again.
        File.WriteAllText(FilePath, """{"version": 2, "ints": {"LevelIndex": 1, "LevelIndexPlayed": 12, "LevelIndexReached": 3}, "floats": {}, "strings": {}}""");
        Assert.Equal(3, new PreferencesStore(FilePath).GetInt("LevelIndexReached"));
    }

    [Fact]
    public void SaveSaysWhetherTheFileHoldsTheValues()
    {
        var memory = new PreferencesStore(null);
        memory.SetInt("LevelIndex", 3);
        Assert.False(memory.Save());

        var stored = new PreferencesStore(FilePath);
        stored.SetInt("LevelIndex", 3);
        Assert.True(stored.Save());
        Assert.Equal(3, new PreferencesStore(FilePath).GetInt("LevelIndex"));
        // Nothing changed since the last save, yet the answer is still true: it tells whether the
        // file holds the values, not whether a write took place.
        Assert.True(stored.Save());

        // A folder where the file's folder should be: the write fails, is warned about and is tried again later.
        var blocked = Path.Combine(_dir.Path, "blocked");
        File.WriteAllText(blocked, "");
        var log = new EngineLog();
        var unwritable = new PreferencesStore(Path.Combine(blocked, "preferences.json"), log);
        unwritable.SetInt("LevelIndex", 3);
        Assert.False(unwritable.Save());
        // Staying dirty is what lets a later save try again with the same values.
        Assert.True(unwritable.IsDirty);
        Assert.True(log.Contains(LogLevel.Warning, "Cannot save preferences"));
    }

    [Fact]
    public void FileFromANewerVersionIsKeptUntouchedBesideAFreshOne()
    {
        // Three dollar signs make triple braces the interpolation marks, so the JSON's own braces
        // stay literal. The version is always one above the current format.
        var newer = $$$"""{"version": {{{PreferencesStore.FormatVersion + 1}}}, "levels": {"LevelIndex": 9}}""";
        File.WriteAllText(FilePath, newer);
        var log = new EngineLog();

        var prefs = new PreferencesStore(FilePath, log);
        Assert.False(prefs.HasKey("LevelIndex"));
        prefs.SetInt("LevelIndex", 1);
        prefs.Save();

        Assert.True(log.Contains(LogLevel.Warning, "newer version"));
        Assert.Equal(newer, File.ReadAllText(FilePath + ".newer"));
        Assert.Equal(1, new PreferencesStore(FilePath).GetInt("LevelIndex"));

        // Puts a second, different newer file over the fresh one. The first set-aside copy must
        // keep its text, and this one goes to the next free name.
        File.WriteAllText(FilePath, newer.Replace("9", "10", StringComparison.Ordinal));
        _ = new PreferencesStore(FilePath);
        Assert.Equal(newer, File.ReadAllText(FilePath + ".newer"));
        Assert.Contains("10", File.ReadAllText(FilePath + ".newer.1"), StringComparison.Ordinal);
    }

    [Fact]
    public void KillingAWriterAtAnyMomentLeavesAValidStore()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PreferencesWriter.dll");
        var random = new System.Random(1234);
        // Equals the default used below for a missing counter, so rounds killed before the first
        // save ever finished pass the comparison.
        var lastCounter = -1;
        for (var round = 0; round < 200; round++)
        {
            var start = new ProcessStartInfo("dotnet", [writer, FilePath])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start)!;
            // Waiting for this line keeps the process's start-up out of the delay, so the kill
            // comes 0 to 14 ms after the writer reports ready.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 15));
            process.Kill();
            process.WaitForExit();

            var log = new EngineLog();
            var store = new PreferencesStore(FilePath, log);
            // A half-written file would be set aside with a warning, so silence means the file was
            // whole or not there yet.
            Assert.Equal(0, log.Count(LogLevel.Warning));
            var counter = store.GetInt("counter", -1);
            // An equal counter is allowed, as the kill may come before the round's first save; a
            // lower one would mean that a finished save was lost.
            Assert.True(counter >= lastCounter, $"round {round}: counter went back from {lastCounter} to {counter}");
            if (counter >= 0)
            {
                // The other values all follow from the counter, so a mix of two saves would not
                // add up. A counter of 310 must come with level 4, volume 155 and a name of ten
                // letters.
                Assert.Equal(counter % 17, store.GetInt("LevelIndex"));
                Assert.Equal(counter * 0.5f, store.GetFloat("volume"));
                Assert.Equal(new string('x', counter % 300), store.GetString("name"));
            }
            lastCounter = counter;
        }
        // Without this the test could pass with no save ever made, since every round accepts a
        // missing counter.
        Assert.True(lastCounter > 0, "the writer never got a save through");
    }
    private const string Progress = """{"version": 1, "ints": {"LevelIndex": 5, "LevelIndexPlayed": 6}}""";

    /// <summary>Makes <paramref name="path"/> a preferences file that cannot be read, in one of several ways.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable? Unreadable(string path, string how)
    {
        // Only the default case returns something to hold. The others return null, which a using
        // declaration accepts and skips.
        switch (how)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "fifo":
                Content.ContentFileTests.MakeFifo(path);
                return null;
            case "huge":
                // One byte above the limit is enough to be refused for size; setting the length
                // avoids writing the content.
                using (var f = File.Create(path))
                    f.SetLength(PreferencesStore.MaxFileBytes + 1);
                return null;
            default:
                // Held by a writer that shares nothing, and without read permission: either refuses a reader (the first even root).
                File.WriteAllText(path, Progress);
                var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                // The permissions are removed after the file is opened, since an open handle keeps
                // working while opening it afterwards would be refused.
                File.SetUnixFileMode(path, UnixFileMode.None);
                return held;
        }
    }

    [Theory]
    [InlineData("locked")]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("huge")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileThatCannotBeReadIsNeverWrittenOver(string how)
    {
        using var held = Unreadable(FilePath, how);
        // ToList takes the listing now. A lazy query would run at the comparison below and miss
        // files added or removed in between. Folders are listed too, as in one case the
        // preferences path is a folder.
        var before = Directory.GetFileSystemEntries(_dir.Path).Order().ToList();
        var log = new EngineLog();

        var prefs = new PreferencesStore(FilePath, log);
        prefs.SetInt("LevelIndex", 0);
        var saved = prefs.Save();

        Assert.False(saved);
        Assert.False(prefs.SavesToFile);
        Assert.True(log.Contains(LogLevel.Warning, "left untouched"), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path).Order());
        if (how == "locked")
        {
            // The handle must be released and the permissions restored before the file can be read
            // again. Finding 5 rather than the 0 set above shows that the old progress survived.
            held!.Dispose();
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(5, new PreferencesStore(FilePath).GetInt("LevelIndex"));
        }
    }

    [Fact]
    public void AFailingSaveIsWarnedAboutOnceAMinuteAndTriedUntilItWorks()
    {
        var blocked = Path.Combine(_dir.Path, "blocked");
        // An ordinary file occupies the folder's name, so each save beneath it fails until the
        // file is deleted further down.
        File.WriteAllText(blocked, "");
        var path = Path.Combine(blocked, "preferences.json");
        var log = new EngineLog();
        var now = 0.0;
        // The store reads time through this delegate, so the loop can play three minutes without
        // waiting for them.
        var prefs = new PreferencesStore(path, log, () => now);

        // Three minutes of frames at 60 a second, each changing a value and saving it.
        for (var frame = 0; frame < 3 * 60 * 60; frame++)
        {
            now = frame / 60.0;
            prefs.SetInt("frame", frame);
            Assert.False(prefs.Save());
        }

        // Warnings fall at 0, 60 and 120 seconds. The last frame is at 179.98, just short of a
        // fourth.
        Assert.Equal(3, log.Count(LogLevel.Warning));
        // The third warning comes two minutes in, counting the tries so far.
        var third = log.Entries.Last(e => e.Level == LogLevel.Warning).Message;
        // The 120-second mark is frame 7200, and counting from frame 0 makes it the 7201st failed
        // try.
        Assert.Contains("(7201 failed tries", third, StringComparison.Ordinal);

        // With the obstacle gone, the next save must also create the folder. It writes the latest
        // value, 10799, so nothing set during the outage is lost.
        File.Delete(blocked);
        Assert.True(prefs.Save());
        Assert.Equal(3 * 60 * 60 - 1, new PreferencesStore(path).GetInt("frame"));
        Assert.True(log.Contains(LogLevel.Info, "again"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AReadOnlyStoreReadsTheFileAndWritesNothing()
    {
        File.WriteAllText(FilePath, Progress);
        var prefs = new PreferencesStore(FilePath, readOnly: true);
        prefs.SetInt("LevelIndex", 9);

        // Changes to a read-only store still count in memory for as long as it lives; they just
        // never reach the file.
        Assert.Equal(9, prefs.GetInt("LevelIndex"));
        Assert.False(prefs.Save());
        // The text is in format 1, which a store allowed to write would have rewritten on opening,
        // so an identical file shows that migration stayed in memory as well.
        Assert.Equal(Progress, File.ReadAllText(FilePath));
        Assert.Equal(5, new PreferencesStore(FilePath).GetInt("LevelIndex"));

        // Not even a damaged file is moved by a read-only store.
        File.WriteAllText(FilePath, "{ damaged");
        _ = new PreferencesStore(FilePath, readOnly: true);
        Assert.Equal([FilePath], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void ASecondWorldOnTheSameDataFolderPlaysWithoutSaving()
    {
        File.WriteAllText(FilePath, Progress);
        using var first = new HeadlessHost(new WorldOptions { DataDir = _dir.Path });
        using (var second = new HeadlessHost(new WorldOptions { DataDir = _dir.Path }))
        {
            Assert.True(second.World.Log.Contains(LogLevel.Warning, "is in use by another Pinfall"));
            // The world that did not get the folder gives the publisher file no path either, so
            // that data is not written from two worlds.
            Assert.Null(new FilePublisherSdk(second.World).Path);
            Assert.NotNull(new FilePublisherSdk(first.World).Path);
            Assert.Equal(5, second.World.Preferences.GetInt("LevelIndex"));
            second.World.Preferences.SetInt("LevelIndex", 0);
            // The end of a frame normally writes changed preferences, so this step would put the 0
            // in the file if the second world were allowed to save.
            second.Step();
        }
        first.World.MakeCurrent();
        Assert.Equal(5, new PreferencesStore(FilePath).GetInt("LevelIndex"));
        Assert.False(first.World.Log.Contains(LogLevel.Warning, "in use"));
        Assert.True(first.World.Preferences.SavesToFile);
    }

    [Fact]
    public void TheFolderIsFreeAgainOnceItsGameEnds()
    {
        // The empty body is enough: creating the host takes the folder and disposing it gives the
        // folder back.
        using (new HeadlessHost(new WorldOptions { DataDir = _dir.Path }))
        {
        }
        using var next = new HeadlessHost(new WorldOptions { DataDir = _dir.Path });

        Assert.True(next.World.Preferences.SavesToFile);
        // The lock also holds against a second attempt from the same process: the call returns
        // null and gives the reason through the out parameter.
        Assert.Null(DataFolder.TryLock(Path.Combine(_dir.Path), out var problem));
        Assert.Contains("in use", problem, StringComparison.Ordinal);
    }
}
