namespace Pinfall.Levels;

/// <summary>
/// Marks a level made by the player (in the data folder's levels/, not shipped): the level's label can say so,
/// and its stored course is read from its <see cref="LevelFolder.root"/> rather than from the installed content.
/// Added by the level list when the level is read; a level document cannot hold one.
/// </summary>
[Platform.Content.NotAuthored]
public class PlayerLevel : LevelFolder;
