/*
 * Runs a LevelSaveManager in a headless world, once with a data folder and once without, then
 * checks the preferences file and the world's log. No frame is stepped between the save requests
 * and the read, so a value found in the file was written by the call itself.
 */
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>Progress reaches the disk when the level is requested, and is announced only once it is there.</summary>
public sealed class ProgressOnDiskTests : IDisposable
{
    private readonly TempFolder _data = new("data");

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(true, new[] { "progress saved: level 01", "progress saved: level 04" })]
    [InlineData(false, new string[0])]
    public void ARequestedLevelIsOnDiskBeforeTheFrameEndsAndAnnouncedOnlyWhenStored(bool withFile, string[] lines)
    {
        using var host = new HeadlessHost(new WorldOptions { DataDir = withFile ? _data.Path : null });
        var store = host.World.CreateObject("Save").AddComponent<LevelSaveManager>();
        store.dataLoaded = new EventChannel<int>();
        store.currentLevel = new SharedValue<int>();
        store.levelsPlayed = new SharedValue<int>();
        var levels = new SharedList<SceneObject>();
        for (var i = 0; i < 5; i++)
            levels.Add(new SceneObject($"Level {i}"));
        store.levelSet = levels;

        store.UpdatePlayerPref();
        // The stored index counts from zero and the log from one: 3 is read back as 3 but
        // announced as level 04.
        store.currentLevel.Value = 3;
        store.UpdatePlayerPref();

        // Read before any end of frame could have written it.
        if (withFile)
            Assert.Equal(3, new PreferencesStore(DataFolder.PreferencesFile(_data.Path)).GetInt("LevelIndex", -1));
        // Without a data folder nothing is stored, so this must come out empty.
        var announced = host.World.Log.Entries.Where(e => e.Message.StartsWith("progress saved", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(lines, announced);
    }
}
