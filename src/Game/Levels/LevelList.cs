namespace Pinfall.Levels;

/// <summary>
/// The level list as files: the authored data is the level names in play order, and level "level03" is
/// the template of <c>levels/level03.json</c> in the content folder. Each level stands in the list as a
/// small placeholder object of that name carrying a <see cref="LevelFileEntry"/>, so that the level flow counts
/// and names the levels without reading them; the loader reads a level's file only when that level is
/// requested. Levels from elsewhere (the player's own, in the data folder) join the list through
/// <see cref="AddFile"/>, after the shipped ones.
/// </summary>
public class LevelList : SharedList<SceneObject>
{
    /// <summary>The folder, inside the content folder or another root, that level files live in.</summary>
    public const string Folder = "levels";

    /// <summary>The shipped levels' names, in play order: each is a file of the content folder's levels/.</summary>
    public List<string> levels = [];

    private readonly List<SceneObject> _shipped = [];

    /// <summary>Adds a level read from <paramref name="file"/> (relative to <paramref name="root"/>, with '/') at the end of the list.</summary>
    public LevelFileEntry AddFile(string name, string file, string root)
    {
        var placeholder = new SceneObject(name);
        var level = placeholder.AddComponent<LevelFileEntry>();
        level.file = file;
        level.root = root;
        Add(placeholder);
        return level;
    }

    protected override void OnLoaded()
    {
        // Loaded again after an edit: the shipped entries are made afresh, in their authored order, ahead of any added later.
        var added = Items.Where(o => !_shipped.Contains(o)).ToList();
        Clear();
        _shipped.Clear();
        foreach (var name in levels)
        {
            var placeholder = AddFile(name, Folder + "/" + name + ".json", "").SceneObject;
            _shipped.Add(placeholder);
        }
        foreach (var o in added)
            Add(o);
    }
}
