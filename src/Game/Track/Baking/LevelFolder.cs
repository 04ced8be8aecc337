using Platform;
using Platform.Content;

namespace Pinfall.Baking;

/// <summary>
/// The folder a level's files (its stored course) are read from when it is not the content folder: the level
/// list puts it on a player's own level (<c>PlayerLevel</c>), whose files lie in the data folder. Made by the
/// program; a level document cannot hold one.
/// </summary>
[NotAuthored]
public class LevelFolder : Component
{
    /// <summary>The folder above the levels/ folder the level came from; empty for the content folder.</summary>
    public string root = "";

    /// <summary>The folder the files of the level <paramref name="part"/> belongs to are read from.</summary>
    public static string Of(Component part, World world) => Resolve(part.GetComponentInParent<LevelFolder>(true)?.root ?? "", world);

    /// <summary>The folder <paramref name="root"/> names: itself, or the content folder when empty.</summary>
    public static string Resolve(string root, World world) => root.Length > 0 ? root : world.ContentDir;
}
