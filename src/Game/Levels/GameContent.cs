using Platform.Content;

namespace Pinfall.Levels;

/// <summary>
/// What the game loads at start: every asset and template of the content folder and, of the scenes, only
/// the game's own. Level files are not among them: each is read when its level is played
/// (<see cref="LevelFileEntry"/>), so a damaged level stops only that level, while a damaged asset, template or
/// scene stops the game.
/// </summary>
public static class GameContent
{
    /// <summary>The game's scene, inside the content folder.</summary>
    public const string MainScene = "scenes/Main.json";

    /// <summary>The documents loaded at start, in load order.</summary>
    public static IReadOnlyList<string> Documents(string contentDir)
    {
        var main = Path.GetFullPath(Path.Combine(contentDir, MainScene));
        string[] later = [Folder(contentDir, "scenes"), Folder(contentDir, LevelList.Folder)];
        return [.. ContentFolder.Documents(contentDir).Select(Path.GetFullPath)
            .Where(d => d == main || !later.Any(f => d.StartsWith(f, StringComparison.Ordinal)))];
    }

    /// <summary>
    /// Loads <see cref="Documents"/> into <paramref name="world"/>; errors name the files as --validate does.
    /// The player's own levels in the world's data folder join the level list before the scene loads, so
    /// that the scene's level flow sees them from its creation on.
    /// </summary>
    public static ContentLoadResult Load(World world, string contentDir, bool logErrors = true)
    {
        var main = Path.GetFullPath(Path.Combine(contentDir, MainScene));
        var documents = Documents(contentDir);
        var loader = new ContentLoader(world) { LogErrors = logErrors, FilesRoot = contentDir };
        var result = loader.LoadFiles(documents.Where(d => d != main), p => ContentFolder.DisplayName(contentDir, p));
        if (!result.Succeeded)
            return result;
        if (world.Options.DataDir is { } data)
            PlayerLevels.Load(world, data);
        return documents.Contains(main) ? loader.LoadFiles([main], p => ContentFolder.DisplayName(contentDir, p)) : result;
    }

    /// <summary>
    /// Problems of the level lists that reading the files one by one cannot show: a listed level with no
    /// file, one that could not be played to its end (<see cref="LevelRules"/>), or whose file holds no template of the level's name (in any case: "course" may hold "Course"). Empty when the content itself does not
    /// load (its own errors come first).
    /// </summary>
    public static IReadOnlyList<string> CheckLevelLists(string contentDir)
    {
        var problems = new List<string>();
        using (var scratch = new ScratchWorld(contentDir))
        {
            if (ContentSettings.Check(scratch.World, contentDir).Count == 0)
            {
                var sources = ContentFolder.Documents(contentDir).Select(p => ContentSource.FromFile(p, ContentFolder.DisplayName(contentDir, p))).ToList();
                var result = new ContentLoader(scratch.World) { LogErrors = false, FilesRoot = contentDir }.Check(sources);
                foreach (var list in result.Assets.OfType<LevelList>())
                {
                    foreach (var name in list.levels)
                    {
                        var file = LevelList.Folder + "/" + name + ".json";
                        if (!File.Exists(Path.Combine(contentDir, file)))
                            problems.Add($"{list.Name}: level '{name}': there is no file {file}");
                        else if (!result.Templates.Any(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)))
                            problems.Add($"{list.Name}: level '{name}': {file} holds no template named '{name}'");
                    }
                }
                // Every level, listed or not, must be one that ends.
                foreach (var level in result.Templates.Where(t => t.GetComponent<LevelBehaviour>() is not null))
                    problems.AddRange(LevelRules.Check(level).Select(p => $"level '{level.Name}': {p}"));
            }
        }
        return problems;
    }

    private static string Folder(string contentDir, string name) => Path.GetFullPath(Path.Combine(contentDir, name)) + Path.DirectorySeparatorChar;
}
