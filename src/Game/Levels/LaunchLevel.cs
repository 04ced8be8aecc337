using System.Globalization;
using Platform;
using Varnel.LevelManager;

namespace Pinfall.Levels;

/// <summary>
/// Starts the run at the level the command line asks for (<c>--level</c>: a level's number as the player
/// sees it, from 1, or its name), for this run only: the progress store plays from there and leaves the
/// saved progress as it was. A level that is not in the list (a test course, say: a loaded level
/// template, or for a list of level files a file of the content folder's levels/) joins this run's list
/// at its end and is played from there; a level that does not exist is an error that ends the run (exit 1).
/// </summary>
public class LaunchLevel : Component
{
    /// <summary>The levels, in order.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The progress store that plays the asked level first.</summary>
    public LevelSaveManager? saveManager;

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
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"There is no level '{asked}': give a level's number from 1 to {levelSet.Count} or its name (such as {FirstName()})."));
            Application.Quit(exitCode: 1);
            return;
        }
        if (saveManager is null)
        {
            Log.Error("LaunchLevel has no progress store to start the level in; the saved level is played.");
            return;
        }
        saveManager.StartThisRunAt(index);
    }

    /// <summary>The index of the level named <paramref name="asked"/> or numbered so (from 1, as the player sees levels), or −1.</summary>
    public int IndexOf(string asked)
    {
        if (int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return number >= 1 && number <= levelSet!.Count ? number - 1 : -1;
        for (var i = 0; i < levelSet!.Count; i++)
        {
            if (string.Equals(levelSet[i]?.Name, asked, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    private string FirstName() => levelSet!.Count > 0 && levelSet[0] is { } first ? first.Name : "level01";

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
