using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>The level the command line asks for becomes the saved level before the progress store reads it.</summary>
public sealed class LaunchLevelTests
{
    [Theory]
    [InlineData("1", 2, 1)]
    [InlineData("Second", 2, 1)]
    [InlineData("course", 3, 2)]          // a level template off the list joins it at its end
    [InlineData("COURSE", 3, 2)]
    [InlineData("Props", 2, 7)]           // a template that is no level: the saved level stays
    [InlineData("nowhere", 2, 7)]
    [InlineData("2", 2, 7)]               // past the list
    public void TheAskedLevelIsSaved(string asked, int listCount, int savedIndex)
    {
        using var host = new HeadlessHost(new WorldOptions { Launch = new LaunchOptions { Level = asked } });
        var world = host.World;
        world.Preferences.SetInt("LevelIndex", 7);
        var levels = new SharedList<SceneObject> { Name = "LevelSet" };
        world.AddAsset(levels);
        levels.Add(Level(world, "First"));
        levels.Add(Level(world, "Second"));
        Level(world, "course");
        world.AddTemplate(new SceneObject("Props"));

        var launcher = new SceneObject("Launcher");
        launcher.AddComponent<LaunchLevel>().levelSet = levels;
        world.Add(launcher);

        Assert.Equal(listCount, levels.Count);
        Assert.Equal(savedIndex, world.Preferences.GetInt("LevelIndex"));
        if (listCount == 3)
            Assert.Equal("course", levels[2].Name);
    }

    private static SceneObject Level(World world, string name)
    {
        var template = new SceneObject(name);
        template.AddComponent<LevelBehaviour>();
        world.AddTemplate(template);
        return template;
    }
}
