using Platform;

namespace Varnel.LevelManager;

/// <summary>
/// Starts the run at the level the command line asks for (<c>--level</c>: a level's index or its name) by
/// storing it as the saved level at creation, before the progress store first reads the saved level.
/// A level that is not in the list (a test course, say: a loaded level template, or for a list of level
/// files a file of the content folder's levels/) joins this run's list at its end and is played from
/// there; a name that is no level at all is reported and the saved level is played.
/// </summary>
public class LaunchLevel : Component
{
    /// <summary>The levels, in order.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The progress store's key of the saved level index.</summary>
    public string saveKey = "LevelIndex";

    protected override void Awake()
    {
        if (GameOptions.Of(World!).Level is not { } asked || levelSet is null)
            return;
        var index = IndexOf(asked);
        if (index < 0 && OffListLevel(asked) is { } extra)
        {
            levelSet.Add(extra);
            index = levelSet.Count - 1;
        }
        else if (index < 0 && levelSet is LevelList files && OffListFile(asked) is { } file)
        {
            files.AddFile(Path.GetFileNameWithoutExtension(file), LevelList.Folder + "/" + Path.GetFileName(file), "");
            index = levelSet.Count - 1;
        }
        if (index < 0)
        {
            Log.Error($"There is no level '{asked}' among the {levelSet.Count} levels; the saved level is played.");
            return;
        }
        Preferences.SetInt(saveKey, index);
    }

    /// <summary>The index of the level named or numbered <paramref name="asked"/>, or −1.</summary>
    public int IndexOf(string asked)
    {
        if (int.TryParse(asked, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return number < levelSet!.Count ? number : -1;
        for (var i = 0; i < levelSet!.Count; i++)
        {
            if (string.Equals(levelSet[i]?.Name, asked, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    /// <summary>The level file of the content folder's levels/ named <paramref name="asked"/> (in any case), or null.</summary>
    private string? OffListFile(string asked)
    {
        var folder = Path.Combine(World!.ContentDir, LevelList.Folder);
        if (!Directory.Exists(folder))
            return null;
        return Directory.EnumerateFiles(folder, "*.json")
            .FirstOrDefault(f => string.Equals(Path.GetFileNameWithoutExtension(f), asked, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A loaded level template (one with a <see cref="LevelBehaviour"/>) named <paramref name="asked"/>, or null.</summary>
    private SceneObject? OffListLevel(string asked)
    {
        foreach (var template in World!.Templates)
        {
            if (string.Equals(template.Name, asked, StringComparison.OrdinalIgnoreCase) && template.GetComponent<LevelBehaviour>() is not null)
                return template;
        }
        return null;
    }
}
