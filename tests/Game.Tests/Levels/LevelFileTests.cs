/*
 * Checks a level list whose entries are files, read when a level is requested and released when
 * another takes its place. The constructor writes three small levels into a temporary content
 * folder, loads a list that names them and one without a file, and wires a LevelLoaderAsync to it.
 * Load requests a level and steps the host until it is in; the tests then compare the current
 * level object, the world's templates and assets, and the load and failure events recorded in the
 * fields.
 */
using Platform.Content;
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>Levels kept one a file: read when requested, let go when another is played, and a damaged one reported by name.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The order sets the indexes the tests use: alpha 0, broken 1, missing 2, beta 3. Shared comes
    /// with the list and not with a level, so it must outlast every change of level.
    /// </summary>
    private const string Assets = """
        {"assets": [
          {"type": "LevelList", "name": "LevelSet", "levels": ["alpha", "broken", "missing", "beta"]},
          {"type": "FloatValue", "name": "Shared"}
        ]}
        """;

    /// <summary>
    /// There is no text for "missing", which makes it the listed level without a file. "broken" is
    /// valid JSON and fails on its unknown component type instead.
    /// </summary>
    private static readonly Dictionary<string, string> Levels = new()
    {
        // A level may bring assets of its own; they come and go with it.
        ["alpha"] = """{"assets": [{"type": "FloatValue", "name": "AlphaOnly"}], "templates": [{"name": "alpha", "children": [{"name": "Pin"}]}]}""",
        ["broken"] = """{"templates": [{"name": "broken", "components": [{"type": "NoSuchComponent"}]}]}""",
        ["beta"] = """{"templates": [{"name": "beta"}]}""",
    };

    private readonly TempFolder _content = new("levelfiles");
    private readonly HeadlessHost _host;
    private readonly LevelLoaderAsync _loader;
    /// <summary>
    /// The loader puts the live level object here; _failed collects the file names it reports and
    /// _loaded counts the levels that came in.
    /// </summary>
    private readonly SharedValue<SceneObject> _current = new() { Name = "CurrentLevelObject" };
    private readonly List<string> _failed = [];
    private int _loaded;

    public LevelFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "levels"));
        foreach (var (name, text) in Levels)
            File.WriteAllText(Path.Combine(_content.Path, "levels", name + ".json"), text);
        // The content folder is what the list's names are resolved against: alpha is read from
        // levels/alpha.json under it.
        _host = new HeadlessHost(new WorldOptions { ContentDir = _content.Path });
        var world = _host.World;
        world.MakeCurrent();
        Assert.True(new ContentLoader(world).LoadText("assets/levels.json", Assets).Succeeded);

        var loaded = new EventChannel { Name = "OnLevelLoaded" };
        loaded.Register(() => _loaded++);
        var failed = new EventChannel<string> { Name = "OnLevelLoadFailed" };
        failed.Register(_failed.Add);
        _loader = world.CreateObject("Loader").AddComponent<LevelLoaderAsync>();
        _loader.levelSet = List;
        _loader.onLevelLoaded = loaded;
        _loader.onLevelLoadFailed = failed;
        _loader.currentLevelObject = _current;
    }

    public void Dispose()
    {
        // The host goes first, so that nothing in the world still uses the folder when it is
        // deleted.
        _host.Dispose();
        _content.Dispose();
    }

    private World World => _host.World;

    private SharedList<SceneObject> List => World.FindAsset<SharedList<SceneObject>>("LevelSet")!;

    /// <summary>
    /// StartLoadingLevel merely begins the load, which goes on as frames pass. Without the three
    /// frames the assertions could run before the level is in or reported as failed.
    /// </summary>
    private void Load(int index)
    {
        _loader.StartLoadingLevel(index);
        _host.AdvanceFrames(3);
    }

    [Fact]
    public void TheListNamesItsLevelsWithoutReadingAnyFile()
    {
        Assert.Equal(["alpha", "broken", "missing", "beta"], List.Items.Select(l => l.Name));
        Assert.Empty(World.Templates);
        Assert.DoesNotContain(World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void OnlyTheLevelBeingPlayedIsLoadedAndItsFileIsLetGoForTheNext()
    {
        Load(0);
        Assert.Equal("alpha(Clone)", _current.Value.Name);
        Assert.Equal(["alpha"], World.Templates.Select(t => t.Name));
        Assert.NotNull(World.FindAsset<SharedValue<float>>("AlphaOnly"));

        // The same level again comes from the template already read.
        var template = World.Templates[0];
        // The loaded event is raised again, hence the 2 below, but the template must be the same
        // instance, which shows that the file was not read a second time.
        Load(0);
        Assert.Same(template, World.Templates.Single());
        Assert.Equal(2, _loaded);

        Load(3);
        Assert.Equal("beta(Clone)", _current.Value.Name);
        Assert.Equal(["beta"], World.Templates.Select(t => t.Name));
        // The asset that alpha brought must go with its template, while the one loaded with the
        // list stays.
        Assert.Null(World.FindAsset<SharedValue<float>>("AlphaOnly"));
        Assert.NotNull(World.FindAsset<SharedValue<float>>("Shared"));
        Assert.Empty(_failed);
    }

    [Theory]
    [InlineData(1, "levels/broken.json", "unknown type 'NoSuchComponent'")]
    [InlineData(2, "levels/missing.json", "cannot read the file")]
    public void ALevelWhoseFileDoesNotLoadIsReportedByNameAndLeavesNothingLive(int index, string file, string problem)
    {
        // A good level is played first, so that there is something to clear away when the next one
        // fails.
        Load(0);
        var previous = _current.Value;

        Load(index);

        Assert.Equal([file], _failed);
        // The previous level goes even though its successor never arrives, so a failure leaves no
        // level running. _loaded stays at 1, from alpha.
        Assert.True(previous.IsDestroyed);
        Assert.False(_current.Value.IsAlive());
        Assert.Empty(World.Templates);
        Assert.Equal(1, _loaded);
        Assert.Contains(World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file) && e.Message.Contains(problem));

        // The game goes on: the next level loads.
        Load(3);
        Assert.Equal("beta(Clone)", _current.Value.Name);
    }

    [Fact]
    public void LevelsFromAnotherFolderJoinAfterTheShippedOnes()
    {
        using var temp = new TempFolder("own");
        var own = temp.Path;
        Directory.CreateDirectory(Path.Combine(own, "levels"));
        File.WriteAllText(Path.Combine(own, "levels", "mine.json"), """{"templates": [{"name": "mine"}]}""");

        ((LevelList)List).AddFile("mine", "levels/mine.json", own);
        // The list's own four levels take indexes 0 to 3, so the added one is at 4. Its entry
        // carries its own root folder, which is why it is found outside the content folder.
        Load(4);

        Assert.Equal("mine", List[4].Name);
        Assert.Equal("mine(Clone)", _current.Value.Name);
    }
}
