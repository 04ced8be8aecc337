using Platform;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Varnel.LevelManager;

/// <summary>
/// The player's own levels (made with the editor, kept in the data folder's levels/): each file loads on its own
/// after the game's content, and its levels join the level list after the shipped ones, marked as the player's.
/// A file that does not load is skipped with a warning, as a damaged shipped level would be.
/// </summary>
public static class PlayerLevels
{
    /// <summary>The level list the levels join.</summary>
    public const string LevelList = "LevelSet";

    /// <summary>Loads every level document in <paramref name="dataDir"/>/levels into <paramref name="world"/>; returns the levels added, in file-name order.</summary>
    public static IReadOnlyList<SceneObject> Load(World world, string dataDir)
    {
        var folder = Path.Combine(dataDir, StoredMeshPath.LevelsFolder);
        var list = world.FindAsset<SharedList<SceneObject>>(LevelList);
        if (!Directory.Exists(folder) || list is null)
            return [];
        var added = new List<SceneObject>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var display = StoredMeshPath.LevelsFolder + "/" + Path.GetFileName(file);
            var result = new ContentLoader(world) { LogErrors = false, FilesRoot = dataDir }.LoadFiles([file], _ => display);
            if (!result.Succeeded)
            {
                world.Log.Warning($"Your level {display} does not load and is skipped: {result.Errors[0]}");
                continue;
            }
            foreach (var level in result.Templates.Where(t => t.GetComponentInChildren<StoredCourse>(true) is not null))
            {
                level.AddComponent<PlayerLevel>().root = dataDir;
                list.Add(level);
                added.Add(level);
            }
        }
        return added;
    }
}
