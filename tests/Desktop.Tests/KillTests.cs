using System.Globalization;
using System.Text.Json;
using Platform;
using Xunit.Abstractions;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// The real program, playing every level by itself, is killed (SIGKILL) at random moments, from its start
/// through its saves; after every kill its progress and switches must read back whole, and the progress
/// must not be older than the last level the program announced as saved. Several workers run side by
/// side, each over a data folder of its own that it keeps from kill to kill.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Workers = 10;
    private const int KillsPerWorker = 20;
    private const string SavedLine = "progress saved: level ";

    /// <summary>The preferences a worker starts from: the sound switched off, vibration on.</summary>
    private const string SeededPreferences = """{"version": 1, "ints": {"audioON": 0, "vibrationON": 1}, "floats": {}, "strings": {}}""";

    [Fact]
    public void ProgressAndSwitchesSurviveKillsAtRandomMoments()
    {
        using var root = new TempFolder("kills");
        var results = new WorkerResult[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers },
            w => results[w] = RunWorker(Path.Combine(root.Path, "w" + w), seed: 7_000 + w));

        output.WriteLine($"kills: {results.Sum(r => r.Kills)}; during a save (a temporary file left): {results.Sum(r => r.DuringSave)}; " +
            $"levels announced as saved: {results.Sum(r => r.LevelsSaved)}; highest level reached: {results.Max(r => r.HighestLevel)}");
        Assert.All(results, r => Assert.True(r.Fault is null, r.Fault));
        // The kills must reach the game's saves, or the test shows nothing about them.
        Assert.Contains(results, r => r.LevelsSaved > 0 && r.HighestLevel > 1);
    }

    private static WorkerResult RunWorker(string dataDir, int seed)
    {
        Directory.CreateDirectory(dataDir);
        var prefs = Path.Combine(dataDir, "preferences.json");
        File.WriteAllText(prefs, SeededPreferences);
        var random = new System.Random(seed);
        var result = new WorkerResult();
        var playedBefore = 0;
        for (var kill = 1; kill <= KillsPerWorker; kill++)
        {
            var delay = random.Next(300, 6000);
            string[] lines;
            using (var program = RunningProgram.Start(["--headless", "--dev", "--autoplay", "--levels", "all", "--data-dir", dataDir], display: ""))
            {
                Thread.Sleep(delay);
                if (program.HasExited)
                    return result with { Fault = $"kill {kill}: the program ended by itself before the kill:\n{program}" };
                program.Kill();
                lines = [.. program.Lines];
            }
            result.Kills++;
            if (File.Exists(prefs + ".tmp"))
                result.DuringSave++;
            var saved = lines.Where(l => l.StartsWith(SavedLine, StringComparison.Ordinal))
                .Select(l => int.Parse(l.AsSpan(SavedLine.Length), CultureInfo.InvariantCulture)).ToList();
            result.LevelsSaved += saved.Count;
            var announced = saved.Count > 0 ? saved[^1] : 0;
            result.HighestLevel = Math.Max(result.HighestLevel, announced);

            var fault = Check(dataDir, announced, ref playedBefore);
            if (fault is not null)
                return result with { Fault = $"kill {kill} (after {delay} ms, seed {seed}): {fault}\n--- the program printed:\n{string.Join('\n', lines.TakeLast(20))}" };
        }
        return result;
    }

    /// <summary>What is wrong with the data folder after a kill, or null.</summary>
    private static string? Check(string dataDir, int announcedLevel, ref int playedBefore)
    {
        var prefs = Path.Combine(dataDir, "preferences.json");
        var setAside = Directory.GetFiles(dataDir).Select(Path.GetFileName)
            .Where(f => f!.StartsWith("preferences.json.", StringComparison.Ordinal) && f != "preferences.json.tmp").ToList();
        if (setAside.Count > 0)
            return $"a preferences file was set aside: {string.Join(", ", setAside)}";
        if (!File.Exists(prefs))
            return "the preferences file is gone";

        // Read a copy, so a store that would move a damaged file aside cannot hide the damage from the next run.
        using var temp = new TempFolder("kill-check");
        var copy = temp.File("preferences.json");
        var text = File.ReadAllText(prefs);
        File.WriteAllText(copy, text);
        using var log = new EngineLog();
        var store = new PreferencesStore(copy, log);
        if (log.Entries.Count > 0)
            return $"the preferences read back with warnings: {string.Join("; ", log.Entries.Select(e => e.Message))}\n{text}";
        if (JsonDocument.Parse(text).RootElement.GetProperty("version").GetInt32() != PreferencesStore.FormatVersion)
            return "the preferences lost their format version:\n" + text;
        if (store.GetInt("audioON", -1) != 0 || store.GetInt("vibrationON", -1) != 1)
            return "the sound and vibration switches did not survive:\n" + text;
        var level = store.GetInt("LevelIndex", -1);
        if (announcedLevel > 0 && (level < 0 || level + 1 < announcedLevel))
            return $"the saved level index {level} is older than level {announcedLevel:00}, announced as saved:\n{text}";
        var played = store.GetInt("LevelIndexPlayed");
        if (played < playedBefore)
            return $"the count of levels played went back from {playedBefore} to {played}:\n{text}";
        playedBefore = played;
        return null;
    }

    private sealed record WorkerResult
    {
        public int Kills { get; set; }
        public int DuringSave { get; set; }
        public int LevelsSaved { get; set; }
        public int HighestLevel { get; set; }
        public string? Fault { get; init; }
    }
}
