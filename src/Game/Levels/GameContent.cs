using Platform.Content;

namespace Varnel.LevelManager;

/// <summary>
/// What the game loads at start: every asset and template of the content folder and, of the scenes, only
/// the game's own. Level files are not among them: each is read when its level is played
/// (<see cref="LevelFile"/>), so a damaged level stops only that level, while a damaged asset, template or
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

    /// <summary>Loads <see cref="Documents"/> into <paramref name="world"/>, all or nothing; errors name the files as --validate does.</summary>
    public static ContentLoadResult Load(World world, string contentDir, bool logErrors = true)
        => new ContentLoader(world) { LogErrors = logErrors, FilesRoot = contentDir }
            .LoadFiles(Documents(contentDir), p => ContentFolder.DisplayName(contentDir, p));

    private static string Folder(string contentDir, string name) => Path.GetFullPath(Path.Combine(contentDir, name)) + Path.DirectorySeparatorChar;
}
