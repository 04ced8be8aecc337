/*
 * Saves a level with the editor into a player's data folder, then starts a second world as the
 * game would and checks how that level joins the shipped ones. The data folder sits beside the
 * content folder, which must come through unchanged. A broken level next to the good one shows
 * that a bad file costs a warning and not the rest of the list.
 */
using Pinfall.Editor;
using Platform.Content;
using Varnel.LevelManager;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Editor;

/// <summary>A player's own levels: saved into the data folder, never the content, and played after the shipped levels.</summary>
public sealed class PlayerLevelTests : IDisposable
{
    private readonly EditorContent _content = new();

    /// <summary>
    /// Outside the content fixture's own folder, hence the separate clean-up in Dispose.
    /// </summary>
    private string Data => Path.Combine(_content.Dir + "-data");

    public void Dispose()
    {
        if (Directory.Exists(Data))
            Directory.Delete(Data, true);
        _content.Dispose();
    }

    [Fact]
    public void APlayersLevelIsSavedInTheDataFolderAndJoinsTheListAfterTheShippedLevels()
    {
        // ToList reads the bytes now; a lazy query would read them after the save and compare the
        // folder with itself.
        var shipped = Directory.GetFiles(Path.Combine(_content.Dir, "levels")).Select(File.ReadAllBytes).ToList();
        var file = Path.Combine(Data, "levels", "mine.json");
        var editor = LevelEditor.Open(_content.Host.World, _content.Dir, file);
        editor.AddSegment(new Vector3(2f, 0f, 9f));
        Assert.True(editor.Save().Saved);
        // Valid JSON, but it names a component that does not exist, so it fails when loaded and
        // not when parsed.
        File.WriteAllText(Path.Combine(Data, "levels", "broken.json"), "{\"templates\": [{\"name\": \"broken\", \"components\": [{\"type\": \"Nothing\"}]}]}");

        Assert.True(File.Exists(Path.Combine(Data, "levels", "mine.trackmesh")));
        Assert.Equal(shipped, Directory.GetFiles(Path.Combine(_content.Dir, "levels")).Select(File.ReadAllBytes).ToList());

        using var game = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = _content.Dir });
        game.World.MakeCurrent();
        ContentSettings.Apply(game.World, _content.Dir);
        var scenes = Path.Combine(_content.Dir, "scenes");
        Assert.True(new ContentLoader(game.World).LoadFiles(GameContent.Documents(_content.Dir).Where(d => !d.StartsWith(scenes, StringComparison.Ordinal))).Succeeded);
        var list = game.World.FindAsset<SharedList<SceneObject>>(PlayerLevels.LevelList)!;
        // Counted after the content is loaded and before the player's levels are, to show that
        // exactly one is appended.
        var shippedCount = list.Count;

        var added = PlayerLevels.Load(game.World, Data);

        Assert.Equal(["mine"], added.Select(l => l.Name));
        Assert.Equal(shippedCount + 1, list.Count);
        Assert.Same(added[0], list[^1]);
        Assert.Contains(game.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("broken.json"));
        // Joining the list does not make the level a template; its document is read through the
        // entry's Load below.
        Assert.DoesNotContain(game.World.Templates, t => t.Name == "mine");

        // Read from the data folder when it is played, and marked as the player's.
        var template = added[0].GetComponent<LevelFileEntry>()!.Load(game.World, out var problem);
        Assert.True(template is not null, problem);
        Assert.NotNull(template.GetComponent<PlayerLevel>());
        var course = EngineObject.Instantiate(template).GetComponentInChildren<StoredCourse>(true)!;
        Assert.NotNull(course.Stored);
        // Two segments sharing an anchor: 4 points and 3 more.
        Assert.Equal(7, course.Source!.Track.PointCount);
    }
}
