using System.Globalization;
using Platform;

namespace Pinfall.Levels;

/// <summary>
/// Keeps a player's own level that stops the game from locking the player out. Before such a level is
/// read, a marker naming its file is written to the data folder; it is cleared once the level has played
/// <see cref="PlaySeconds"/>, when another level is loaded, or when the game ends in good order. A marker
/// found at start means the level stopped the program while it loaded or in its first seconds (a crash,
/// the process killed): the file is put on a list of skipped levels and stays out of the level list, so
/// progress cannot resume into it, until the file changes. Only the game holding the data folder reads or
/// writes the marker; a failing guard file is warned about and never stops the game.
/// </summary>
public static class LevelGuard
{
    /// <summary>The marker: the file of the player's level being loaded, with its size and time.</summary>
    public const string MarkerFile = "loading-level.txt";

    /// <summary>The levels skipped at start, one a line, each with the size and time its file had.</summary>
    public const string SkippedFile = "skipped-levels.txt";

    /// <summary>How long a level plays before it counts as one that starts safely.</summary>
    public const float PlaySeconds = 5f;

    private const long MaxGuardFileBytes = 64 << 10;

    /// <summary>Writes the marker for <paramref name="file"/> (relative to <paramref name="root"/>, with '/') if <paramref name="world"/> holds the folder.</summary>
    public static void Arm(World world, string root, string file)
    {
        if (!Holds(world, root))
            return;
        Guarded(world, () => File.WriteAllText(Path.Combine(root, MarkerFile), Line(root, file) + "\n"));
    }

    /// <summary>Clears the marker, if <paramref name="world"/> holds its data folder and one is there.</summary>
    public static void Disarm(World world)
    {
        if (world.Options.DataDir is { } root && Holds(world, root))
            Guarded(world, () => File.Delete(Path.Combine(root, MarkerFile)));
    }

    /// <summary>
    /// The files of <paramref name="dataDir"/>/levels to leave out at this start (as "levels/NAME.json"),
    /// each said with a warning. A marker left by the last run joins the list first; entries whose file
    /// changed or went are dropped from it.
    /// </summary>
    public static IReadOnlySet<string> Skipped(World world, string dataDir)
    {
        var skipped = new HashSet<string>(StringComparer.Ordinal);
        var holds = Holds(world, dataDir);
        var list = Read(world, Path.Combine(dataDir, SkippedFile));
        var markerFound = holds && Path.Exists(Path.Combine(dataDir, MarkerFile));
        var marker = markerFound ? Read(world, Path.Combine(dataDir, MarkerFile)) : [];
        var kept = new List<string>();
        foreach (var line in marker.Concat(list).Distinct(StringComparer.Ordinal))
        {
            var file = line.Split('\t')[0];
            if (skipped.Contains(file) || Line(dataDir, file) != line)
                continue;
            skipped.Add(file);
            kept.Add(line);
            world.Log.Warning(marker.Contains(line)
                ? $"Your level {file} stopped the game the last time it was played, while it loaded or in its first seconds; it is skipped until its file changes."
                : $"Your level {file} is skipped: it stopped the game when it was last played. Edit or replace it to play it again.");
        }
        if (markerFound || (holds && !kept.SequenceEqual(list)))
        {
            Guarded(world, () =>
            {
                var path = Path.Combine(dataDir, SkippedFile);
                if (kept.Count > 0)
                    File.WriteAllLines(path, kept);
                else
                    File.Delete(path);
                File.Delete(Path.Combine(dataDir, MarkerFile));
            });
        }
        return skipped;
    }

    /// <summary>The files on the skipped list of <paramref name="dataDir"/> ("levels/NAME.json"), as <see cref="Skipped"/> left it.</summary>
    public static IReadOnlyList<string> SkippedFiles(World world, string dataDir)
        => [.. Read(world, Path.Combine(dataDir, SkippedFile)).Select(l => l.Split('\t')[0]).Distinct(StringComparer.Ordinal)];

    /// <summary>True when <paramref name="world"/> is the game holding <paramref name="dataDir"/>: only it may judge a marker.</summary>
    private static bool Holds(World world, string dataDir)
        => world.HoldsDataDir && world.Options.DataDir is { } own && FullPath(own) == FullPath(dataDir);

    private static string FullPath(string dir) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));

    /// <summary>A file's line: its name, size and last write time, so a changed file no longer matches.</summary>
    private static string Line(string root, string file)
    {
        var info = new FileInfo(Path.Combine(root, file));
        return info.Exists
            ? string.Create(CultureInfo.InvariantCulture, $"{file}\t{info.Length}\t{info.LastWriteTimeUtc.Ticks}")
            : file + "\tgone";
    }

    private static List<string> Read(World world, string path)
    {
        if (!Path.Exists(path))
            return [];
        if (RegularFile.Problem(path, MaxGuardFileBytes) is { } problem)
        {
            world.Log.Warning($"The level guard's file '{path}' {problem}; it is not read.");
            return [];
        }
        var lines = new List<string>();
        Guarded(world, () => lines.AddRange(File.ReadAllLines(path).Where(l => l.Contains('\t', StringComparison.Ordinal))));
        return lines;
    }

    private static void Guarded(World world, Action io)
    {
        try
        {
            io();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The level guard cannot use its file: {e.Message}");
        }
    }
}
