using Platform;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Varnel.LevelManager;

/// <summary>
/// The player's own levels (made with the editor, kept in the data folder's levels/): each file is checked
/// at start without being loaded, and its levels join the level list after the shipped ones, read from the
/// data folder when they are played (<see cref="LevelList.AddFile"/>) and marked as the player's. A file that
/// does not check is left out with a warning, and so is one that stopped the game when it was last played (<see cref="LevelGuard"/>).
/// </summary>
public static class PlayerLevels
{
    /// <summary>The level list the levels join.</summary>
    public const string LevelList = "LevelSet";

    /// <summary>Adds every level document in <paramref name="dataDir"/>/levels to the level list; returns the entries added, in file-name order.</summary>
    public static IReadOnlyList<SceneObject> Load(World world, string dataDir)
    {
        var folder = Path.Combine(dataDir, StoredMeshPath.LevelsFolder);
        var list = world.FindAsset<LevelList>(LevelList);
        if (!Directory.Exists(folder) || list is null)
            return [];
        var added = new List<SceneObject>();
        var skipped = LevelGuard.Skipped(world, dataDir);
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var display = StoredMeshPath.LevelsFolder + "/" + Path.GetFileName(file);
            if (skipped.Contains(display))
                continue;
            var result = new ContentLoader(world) { LogErrors = false, FilesRoot = dataDir }.Check([ContentSource.FromFile(file, display)]);
            if (!result.Succeeded)
            {
                world.Log.Warning($"Your level {display} does not load and is skipped: {result.Errors[0]}");
                continue;
            }
            foreach (var level in result.Templates.Where(t => t.GetComponentInChildren<StoredCourse>(true) is not null))
                added.Add(list.AddFile(level.Name, display, dataDir).SceneObject);
        }
        return added;
    }
}
