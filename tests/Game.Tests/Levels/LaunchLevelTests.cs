/*
 * Checks how the level asked for at launch, by number or by name, becomes an index into the level
 * list, and what follows from it. The Launch helper wires a LaunchLevel and a LevelSaveManager on
 * one object and adds it to the world, which makes the launch act. Tests then call LoadPlayerPref
 * and read currentLevel, the saved preference and the quit state. An asked level that is not on
 * the list can still join it, from a template or a file; otherwise the run ends with an error.
 */
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

public class LaunchLevelTests
{
    /// <summary>
    /// A number n from 1 to 3 gives index n - 1, so "03" gives 2, and a number outside that range
    /// gives -1. Names match whatever their case. "-1" must be refused as a number, not taken for
    /// an index.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]                  // levels count from 1, as the player sees them
    [InlineData("3", 2)]
    [InlineData("03", 2)]
    [InlineData("0", -1)]
    [InlineData("4", -1)]
    [InlineData("sand", 2)]
    [InlineData("SAND", 2)]
    [InlineData("-1", -1)]
    [InlineData("desert", -1)]
    [InlineData("", -1)]
    public void TheAskedLevelIsFoundByNumberOrName(string asked, int expected)
    {
        using var host = new HeadlessHost();
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        // The host was given no level to launch, so IndexOf is tried here by itself.
        var launch = host.World.CreateObject("Launch").AddComponent<LaunchLevel>();
        launch.levelSet = levels;
        Assert.Equal(expected, launch.IndexOf(asked));
    }

    [Theory]
    [InlineData("sand", 2)]
    [InlineData("2", 1)]
    public void TheAskedLevelIsPlayedFirstAndTheSavedLevelStays(string asked, int start)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { Level = asked } });
        // The saved 7 differs from both expected starts and lies past the end of the list, so a
        // start taken from the save would be noticed.
        host.World.Preferences.SetInt("LevelIndex", 7);
        var (_, save) = Launch(host.World, Levels());

        // This call would normally take the saved level, and the asked one has to win over it. The
        // preference must still be 7 afterwards, or one launch with a chosen level would cost the
        // player their progress.
        save.LoadPlayerPref();

        Assert.Equal(start, save.currentLevel!.Value);
        Assert.Equal(7, host.World.Preferences.GetInt("LevelIndex"));
        Assert.False(host.World.QuitRequested);
    }

    [Theory]
    [InlineData("desert")]
    [InlineData("0")]
    [InlineData("12")]
    public void AnUnknownLevelIsAnErrorThatEndsTheRunWithExitOne(string asked)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { Level = asked } });
        host.World.Preferences.SetInt("LevelIndex", 7);
        // LoadPlayerPref is not called here: the error and the request to quit must come from
        // adding the launch object alone.
        Launch(host.World, Levels());

        Assert.True(host.World.QuitRequested);
        Assert.Equal(1, host.World.ExitCode);
        var error = Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        // The range comes from the list's count and the example is its first name, so both change
        // with the list in Levels.
        Assert.Contains($"There is no level '{asked}': give a level's number from 1 to 3 or its name (such as meadow)", error.Message);
        Assert.Equal(7, host.World.Preferences.GetInt("LevelIndex"));
    }

    /// <summary>
    /// Builds a new list on each call, since a launch can append to the list it is given.
    /// </summary>
    private static SharedList<SceneObject> Levels()
    {
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        return levels;
    }

    /// <summary>A launch object with its progress store, added to <paramref name="world"/> (so the launch acts).</summary>
    private static (LaunchLevel Launch, LevelSaveManager Save) Launch(World world, SharedList<SceneObject> levels)
    {
        // The object is built outside the world and added last, because the launch acts once it is
        // added and by then needs its list and its save manager.
        var o = new SceneObject("Launch");
        var save = o.AddComponent<LevelSaveManager>();
        save.currentLevel = new SharedValue<int>();
        save.levelsPlayed = new SharedValue<int>();
        save.dataLoaded = new EventChannel<int>();
        save.levelSet = levels;
        var launch = o.AddComponent<LaunchLevel>();
        launch.levelSet = levels;
        launch.saveManager = save;
        world.Add(o);
        return (launch, save);
    }

    /// <summary>
    /// A start of -1 means that no level is found: the list keeps its three entries and the run is
    /// asked to quit.
    /// </summary>
    [Theory]
    [InlineData("course", 4, 3)]          // a level template off the list joins it at its end
    [InlineData("COURSE", 4, 3)]
    [InlineData("Props", 3, -1)]          // a template that is no level: no such level
    public void ALevelTemplateOffTheListJoinsItAtTheEnd(string asked, int listCount, int start)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { Level = asked } });
        var world = host.World;
        world.Preferences.SetInt("LevelIndex", 7);
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        var course = new SceneObject("course");
        // The LevelBehaviour is what tells this template from Props, which has none and so must
        // not be accepted as a level.
        course.AddComponent<LevelBehaviour>();
        world.AddTemplate(course);
        world.AddTemplate(new SceneObject("Props"));
        var (_, save) = Launch(world, levels);
        save.LoadPlayerPref();

        Assert.Equal(listCount, levels.Count);
        // When no level is found, LoadPlayerPref still runs and takes the saved 7, although the
        // run is about to end.
        Assert.Equal(start < 0 ? 7 : start, save.currentLevel!.Value);
        Assert.Equal(start < 0, world.QuitRequested);
        Assert.Equal(7, world.Preferences.GetInt("LevelIndex"));
        // The list must hold the registered template itself, not a copy of it.
        if (listCount == 4)
            Assert.Same(course, levels[3]);
    }

    [Theory]
    [InlineData("course", 4, 3)]          // a level file off the list joins it at its end
    [InlineData("COURSE", 4, 3)]
    [InlineData("notes", 3, -1)]          // a file of levels/ that is no level document
    [InlineData("desert", 3, -1)]         // no such file
    public void ALevelFileOffTheListJoinsAListOfFilesAtTheEnd(string asked, int listCount, int start)
    {
        using var content = new TempFolder("data");
        Directory.CreateDirectory(Path.Combine(content.Path, LevelList.Folder));
        // The file is named course but its template Course, so the assertions below can tell the
        // entry's name from that of the loaded template.
        File.WriteAllText(Path.Combine(content.Path, LevelList.Folder, "course.json"), """{"templates": [{"name": "Course"}]}""");
        // The file exists but does not end in .json, so asking for "notes" must find no level.
        File.WriteAllText(Path.Combine(content.Path, LevelList.Folder, "notes.txt"), "");
        using var host = new HeadlessHost(new WorldOptions { ContentDir = content.Path, Game = new GameOptions { Level = asked } });
        host.World.Preferences.SetInt("LevelIndex", 7);
        var levels = new LevelList();
        // No files exist for these three names, which does no harm because an entry's file is not
        // read until the entry is loaded.
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.AddFile(name, LevelList.Folder + "/" + name + ".json", "");
        var (_, save) = Launch(host.World, levels);
        save.LoadPlayerPref();

        Assert.Equal(listCount, levels.Count);
        Assert.Equal(start < 0 ? 7 : start, save.currentLevel!.Value);
        Assert.Equal(start < 0, host.World.QuitRequested);
        Assert.Equal(7, host.World.Preferences.GetInt("LevelIndex"));
        if (listCount == 4)
        {
            var entry = levels[3].GetComponent<LevelFileEntry>()!;
            // Asking for COURSE must still give the file's own spelling, since a path built from
            // the asked text would fail where file names are case-sensitive.
            Assert.Equal(("course", "levels/course.json", ""), (levels[3].Name, entry.file, entry.root));
            Assert.Equal("Course", entry.Load(host.World, out var problem)?.Name);
            Assert.Null(problem);
        }
    }
}
