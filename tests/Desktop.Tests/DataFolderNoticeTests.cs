/*
 * Opens real worlds over a temporary data folder and checks the start notice that
 * GameRunner.DataFolderNotice gives for each: null, or a sentence about one problem. Each test
 * brings the folder into the wanted state before it opens the world it asks about.
 */
using Platform;

namespace Pinfall.Desktop.Tests;

/// <summary>What the window tells the player at start about the data folder, beside the console's warning.</summary>
public sealed class DataFolderNoticeTests : IDisposable
{
    private readonly TempFolder _dir = new("notice");

    public void Dispose() => _dir.Dispose();

    private World Open() => new(new WorldOptions { DataDir = _dir.Path, LogToConsole = false });

    [Fact]
    public void AFolderInOrderTellsNothing()
    {
        using var world = Open();

        Assert.Null(GameRunner.DataFolderNotice(world));
    }

    [Fact]
    public void ASecondGameIsToldTheFolderIsInUse()
    {
        using var first = Open();
        // The order of opening decides who is told: the first world still holds the folder here.
        using var second = Open();

        Assert.Equal("Another Pinfall is using this data folder: this one saves nothing.", GameRunner.DataFolderNotice(second));
        Assert.Null(GameRunner.DataFolderNotice(first));
    }

    [Fact]
    public void AnUnreadableSaveIsTold()
    {
        // A directory in the place of the preferences file makes reading it fail, whatever the
        // user's rights.
        Directory.CreateDirectory(DataFolder.PreferencesFile(_dir.Path));
        using var world = Open();

        Assert.StartsWith("Your saved progress could not be read", GameRunner.DataFolderNotice(world));
    }

    [Fact]
    public void ASkippedLevelIsToldByName()
    {
        Directory.CreateDirectory(_dir.File("levels"));
        File.WriteAllText(Path.Combine(_dir.Path, "levels", "mine.json"), "{}");
        // Disposed with the guard still armed, as a crash leaves it; still open, it would hold the
        // folder against the next world.
        using (var crashed = Open())
            LevelGuard.Arm(crashed, _dir.Path, "levels/mine.json");
        using var world = Open();
        LevelGuard.Skipped(world, _dir.Path);

        Assert.Equal("Your level mine stopped the game when it was last played: it is skipped until you edit or replace it.", GameRunner.DataFolderNotice(world));
    }
}
