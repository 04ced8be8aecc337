using Platform.Content;

namespace Pinfall.Game.Tests.Play;

/// <summary>
/// The game as the program runs it headless: the shipped content with the game's scene (each level's file
/// read when it is played), launched with the given options over a fresh data folder, stepped at 1/60 s a frame.
/// </summary>
public sealed class GameScene : IDisposable
{
    private readonly ShippedWorld _world;

    /// <summary>Builds the world; <paramref name="beforeLoad"/> runs after the world exists and before the content loads.</summary>
    public GameScene(GameOptions game, int seed = 0, Action<World>? beforeLoad = null, bool noInput = false)
    {
        _world = new ShippedWorld("game", new WorldOptions
        {
            Seed = seed,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Launch = new LaunchOptions { NoInput = noInput },
            Game = game,
        });
        if (noInput)
            World.Input.Source = null;
        beforeLoad?.Invoke(World);
        var load = GameContent.Load(World, ShippedContent.Folder, logErrors: false);
        Assert.True(load.Succeeded, string.Join("\n", load.Errors));
    }

    public HeadlessHost Host => _world.Host;

    public World World => Host.World;

    /// <summary>The lines the run would end with (a line per level ended, then the summary).</summary>
    public string[] ReportLines()
    {
        var output = new StringWriter();
        World.RunSummary.WriteTo(output);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Steps until the current level is won or lost; fails the test after <paramref name="maxSeconds"/> of game time.</summary>
    public void PlayUntilTheLevelEnds(float maxSeconds = 60f)
    {
        var ended = false;
        void End() => ended = true;
        var win = World.FindAsset<EventChannel>("OnLevelWin")!;
        var fail = World.FindAsset<EventChannel>("OnLevelFail")!;
        win.Register(End);
        fail.Register(End);
        Assert.True(Host.AdvanceUntil(() => ended, (int)(maxSeconds * 60)), "the level did not end");
        win.Unregister(End);
        fail.Unregister(End);
    }

    /// <summary>Draws through the given points (pixels from the bottom left) a frame apart, as a finger does.</summary>
    public void Draw(params Vector2[] points)
    {
        Host.Pointer.Down(points[0].X, points[0].Y);
        Host.Step();
        foreach (var p in points.Skip(1))
        {
            Host.Pointer.Move(p.X, p.Y);
            Host.Step();
        }
        Host.Pointer.Up();
        Host.Step();
    }

    public void Dispose() => _world.Dispose();
}
