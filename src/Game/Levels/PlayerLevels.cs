using Platform;
using Platform.Content;

namespace Pinfall.Levels;

/// <summary>
/// The player's own levels (made with the editor, kept in the data folder's levels/): each file is checked
/// at start without being loaded, and its levels join the level list after the shipped ones, read from the
/// data folder when they are played (<see cref="LevelList.AddFile"/>) and marked as the player's. A file that
/// does not check, or that fails in any way at all, is left out with a warning (the game always starts), and so
/// is one that stopped the game when it was last played (<see cref="LevelGuard"/>).
/// </summary>
public static class PlayerLevels
{
    /// <summary>The level list the levels join.</summary>
    public const string LevelList = "LevelSet";

    /// <summary>The most level files read from the folder; the rest are left out with a warning.</summary>
    public const int MaxFiles = 1_000;

    /// <summary>Adds every level document in <paramref name="dataDir"/>/levels to the level list; returns the entries added, in file-name order.</summary>
    public static IReadOnlyList<SceneObject> Load(World world, string dataDir)
    {
        var folder = Path.Combine(dataDir, StoredMeshPath.LevelsFolder);
        var list = world.FindAsset<LevelList>(LevelList);
        if (list is null)
            return [];
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
                return [];
            files = [.. Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            world.Log.Warning($"Your levels in {folder} cannot be listed and are left out: {e.Message}");
            return [];
        }
        if (files.Length > MaxFiles)
        {
            world.Log.Warning($"{folder} holds {files.Length} level files; only the first {MaxFiles} are read.");
            files = files[..MaxFiles];
        }
        var added = new List<SceneObject>();
        var skipped = LevelGuard.Skipped(world, dataDir);
        foreach (var name in files)
        {
            var display = StoredMeshPath.LevelsFolder + "/" + name;
            if (skipped.Contains(display))
                continue;
            IReadOnlyList<string> levels;
            try
            {
                if (Check(world, dataDir, display, out levels) is { } problem)
                {
                    world.Log.Warning($"Your level {display} does not load and is skipped: {problem}");
                    continue;
                }
            }
            catch (Exception e)
            {
                // Whatever the file does, it costs only itself.
                world.Log.Warning($"Your level {display} is skipped: {e.GetType().Name}: {e.Message}");
                continue;
            }
            foreach (var level in levels)
                added.Add(list.AddFile(level, display, dataDir).SceneObject);
        }
        return added;
    }

    // Null when the file's course levels (in levels) may join, else the first problem.
    private static string? Check(World world, string dataDir, string display, out IReadOnlyList<string> levels)
    {
        var found = new List<string>();
        levels = found;
        if (!ContentPaths.TryResolve(dataDir, display, out var path, out var refused))
            return refused;
        ContentSource source;
        try
        {
            source = ContentSource.FromFile(path, display);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
        var result = new ContentLoader(world) { LogErrors = false, FilesRoot = dataDir }.Check([source]);
        if (!result.Succeeded)
            return result.Errors[0].ToString();
        foreach (var level in result.Templates.Where(t => t.GetComponentInChildren<StoredCourse>(true) is not null))
        {
            if (LevelRules.Check(level).FirstOrDefault() is { } broken)
                return broken;
            found.Add(level.Name);
        }
        return null;
    }
}
