/*
 * Plays whole levels from first frame to outcome and checks pins, points and the end-of-run
 * report. GameScene loads the content and steps the world; the tests find shared values and
 * channels by asset name and wait on them with a limit on frames.
 */
namespace Pinfall.Game.Tests.Play;

/// <summary>The game's scene with the shipped test level, played headless with a scripted finger.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly GameScene _game;

    public MainSceneTests()
        : this(new GameOptions { Level = "test" })
    {
    }

    /// <summary>
    /// Lets a test build a second scene with other options. It is private because xUnit accepts a
    /// single public constructor on a test class.
    /// </summary>
    private MainSceneTests(GameOptions game) => _game = new GameScene(game);

    private World World => _game.World;

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AStrokeOverTheTestLevelKnocksPinsAndRaisesThePoints()
    {
        var level = World.FindAsset<SharedValue<SceneObject>>("CurrentLevelObject")!;
        var points = World.FindAsset<SharedValue<float>>("StrikePoints")!;
        Assert.True(Host.AdvanceUntil(() => level.Value.IsAlive(), 30));
        Assert.Equal("test(Clone)", level.Value.Name);
        var pins = World.FindObjectsOfType<PinBehaviour>();
        Assert.NotEmpty(pins);
        // Starting positions are stored per pin, since the pins themselves move and may be
        // destroyed later.
        var standing = pins.ToDictionary(p => p, p => p.Transform.Position);
        Host.AdvanceSeconds(0.5f);
        Assert.Equal(0f, points.Value);

        // A wide stroke across the lower part of the screen, as a finger draws it.
        _game.Draw([new Vector2(60f, 300f), .. Enumerable.Range(0, 21).Select(i => 80f + 20f * i).Select(x => new Vector2(x, 300f + 30f * MathF.Sin(x / 60f)))]);
        // Counted right after the release, before balls have had time to roll away.
        var balls = World.FindObjectsOfType<BallBehaviour>().Count;
        Assert.True(balls >= 5, $"{balls} balls");

        Host.AdvanceSeconds(2.5f);
        Assert.Contains(pins, p => !p.IsDestroyed && Vector3.Distance(p.Transform.Position, standing[p]) > 0.3f); // knocked, not yet gone
        Host.AdvanceSeconds(1.5f);
        // Four seconds after the stroke a knocked pin is either gone or has its Despawn call
        // pending, so both states count.
        Assert.Contains(pins, p => p.IsDestroyed || p.IsInvoking(nameof(PinBehaviour.Despawn)));
        Assert.True(points.Value > 0f, $"points {points.Value}");
    }

    [Fact]
    public void TheBotWinsTheTestLevel()
    {
        // The bot needs its own scene, as Autoplay is set at launch. 60 * 40 frames at 1/60 s
        // allow it 40 s of game time.
        using var bot = new MainSceneTests(new GameOptions { Level = "test", Autoplay = true });
        var win = bot.World.FindAsset<EventChannel>("OnLevelWin")!;
        var won = false;
        win.Register(() => won = true);
        Assert.True(bot.Host.AdvanceUntil(() => won, 60 * 40));
        Assert.True(bot.World.FindObjectOfType<RunReport>()!.KnockedPins > 0);
    }

    /// <summary>
    /// With no balls the score stays at 0, which does not exceed the threshold of 30, so the level
    /// fails. The fail line and the summary are both read after the channel is raised, so the
    /// report must be complete by then.
    /// </summary>
    [Fact]
    public void WithoutStrokesTheLevelIsLostAtTheEndOfTheTrack()
    {
        var report = World.FindObjectOfType<RunReport>()!;
        var fail = World.FindAsset<EventChannel>("OnLevelFail")!;
        var failed = false;
        fail.Register(() => failed = true);
        Assert.True(Host.AdvanceUntil(() => failed, 60 * 40));
        var output = new StringWriter();
        World.RunSummary.WriteTo(output);
        Assert.Contains("level 13: fail 0 <= 30", output.ToString()); // the test level joins the twelve at the end
        Assert.Contains("summary: level=test outcome=fail points=0 threshold=30 balls=0 pins=0", output.ToString());
        Assert.Equal(0, report.KnockedPins);
    }
}
