using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

public class LaunchLevelTests
{
    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("sand", 2)]
    [InlineData("SAND", 2)]
    [InlineData("3", -1)]
    [InlineData("-1", -1)]
    [InlineData("desert", -1)]
    [InlineData("", -1)]
    public void TheAskedLevelIsFoundByIndexOrName(string asked, int expected)
    {
        using var host = new HeadlessHost();
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        var launch = host.World.CreateObject("Launch").AddComponent<LaunchLevel>();
        launch.levelSet = levels;
        Assert.Equal(expected, launch.IndexOf(asked));
    }

    [Theory]
    [InlineData("sand", 2)]
    [InlineData("desert", 7)]
    public void TheAskedLevelBecomesTheSavedLevelAndAnUnknownOneKeepsIt(string asked, int saved)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { Level = asked } });
        host.World.Preferences.SetInt("LevelIndex", 7);
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        var launch = new SceneObject("Launch");
        launch.AddComponent<LaunchLevel>().levelSet = levels;
        host.World.Add(launch);
        Assert.Equal(saved, host.World.Preferences.GetInt("LevelIndex"));
        Assert.Equal(saved == 7 ? 1 : 0, host.World.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("course", 4, 3)]          // a level template off the list joins it at its end
    [InlineData("COURSE", 4, 3)]
    [InlineData("Props", 3, 7)]           // a template that is no level: the saved level stays
    public void ALevelTemplateOffTheListJoinsItAtTheEnd(string asked, int listCount, int saved)
    {
        using var host = new HeadlessHost(new WorldOptions { Game = new GameOptions { Level = asked } });
        var world = host.World;
        world.Preferences.SetInt("LevelIndex", 7);
        var levels = new SharedList<SceneObject>();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.Add(new SceneObject(name));
        var course = new SceneObject("course");
        course.AddComponent<LevelBehaviour>();
        world.AddTemplate(course);
        world.AddTemplate(new SceneObject("Props"));
        var launch = new SceneObject("Launch");
        launch.AddComponent<LaunchLevel>().levelSet = levels;
        world.Add(launch);

        Assert.Equal(listCount, levels.Count);
        Assert.Equal(saved, world.Preferences.GetInt("LevelIndex"));
        if (listCount == 4)
            Assert.Same(course, levels[3]);
    }

    [Theory]
    [InlineData("course", 4, 3)]          // a level file off the list joins it at its end
    [InlineData("COURSE", 4, 3)]
    [InlineData("notes", 3, 7)]           // a file of levels/ that is no level document
    [InlineData("desert", 3, 7)]          // no such file: the saved level stays
    public void ALevelFileOffTheListJoinsAListOfFilesAtTheEnd(string asked, int listCount, int saved)
    {
        using var content = new TempDataDir();
        Directory.CreateDirectory(Path.Combine(content.Path, LevelList.Folder));
        File.WriteAllText(Path.Combine(content.Path, LevelList.Folder, "course.json"), """{"templates": [{"name": "Course"}]}""");
        File.WriteAllText(Path.Combine(content.Path, LevelList.Folder, "notes.txt"), "");
        using var host = new HeadlessHost(new WorldOptions { ContentDir = content.Path, Game = new GameOptions { Level = asked } });
        host.World.Preferences.SetInt("LevelIndex", 7);
        var levels = new LevelList();
        foreach (var name in new[] { "meadow", "hills", "sand" })
            levels.AddFile(name, LevelList.Folder + "/" + name + ".json", "");
        var launch = new SceneObject("Launch");
        launch.AddComponent<LaunchLevel>().levelSet = levels;
        host.World.Add(launch);

        Assert.Equal(listCount, levels.Count);
        Assert.Equal(saved, host.World.Preferences.GetInt("LevelIndex"));
        if (listCount == 4)
        {
            var entry = levels[3].GetComponent<LevelFileEntry>()!;
            Assert.Equal(("course", "levels/course.json", ""), (levels[3].Name, entry.file, entry.root));
            Assert.Equal("Course", entry.Load(host.World, out var problem)?.Name);
            Assert.Null(problem);
        }
    }
}
