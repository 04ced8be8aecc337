using Platform.Content;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// The whole game as shipped, headless at a fixed frame time: the game's scene with the first level, lost
/// with no strokes and retried, won by the bot and left for the next level, over one data folder that
/// three worlds in turn open, as three starts of the program would.
/// </summary>
public sealed class GameLoopTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private const int LevelFrames = 60 * 90;

    private readonly TempFolder _data = new("data");

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheFirstLevelIsLostRetriedWonAndLeftAndANewWorldResumesThereWithTheSwitchesAsTheyWere()
    {
        // First start, nobody draws: the first level is lost, and the lose panel's retry loads it afresh.
        using (var host = Open(bot: false))
        {
            var w = host.World;
            Assert.True(host.AdvanceUntil(() => Live(w) is not null, 120, FrameTime));
            var first = Live(w)!;
            Assert.True(host.AdvanceUntil(() => Lines(w).Any(l => l.StartsWith("level 01: fail 0 <= ", StringComparison.Ordinal)), LevelFrames, FrameTime), Report(w));
            Assert.Equal(0, Asset<SharedValue<int>>(w, "CurrentLevel").Value);

            Click(host, "GameCanvas/LosePanel/Card/RetryButton");
            Assert.True(host.AdvanceUntil(() => Live(w) is { } again && again != first, 300, FrameTime));
            Assert.True(first.IsDestroyed);
            Assert.Equal(0, Asset<SharedValue<int>>(w, "CurrentLevel").Value);
            Assert.Equal(1, Asset<SharedValue<int>>(w, "LevelsPlayed").Value);

            // Sound and vibration off, through their switches' buttons, as the pause panel does it.
            Press(w, "AudioStatus");
            Press(w, "VibrationStatus");
            Assert.False(Asset<SharedValue<bool>>(w, "AudioStatus").Value);
            host.Step(FrameTime);
        }

        // Second start, the bot plays: the same level, won, then the win panel's next level.
        int next;
        using (var host = Open(bot: true))
        {
            var w = host.World;
            Assert.False(Asset<SharedValue<bool>>(w, "AudioStatus").Value);
            Assert.False(Asset<SharedValue<bool>>(w, "VibrationStatus").Value);
            Assert.True(host.AdvanceUntil(() => Lines(w).Any(l => l.StartsWith("level 01: win ", StringComparison.Ordinal)), LevelFrames, FrameTime), Report(w));
            var won = Live(w)!;

            // The level is over; a finger of the test's own presses the button.
            w.Input.Source = host.Pointer;
            Click(host, "GameCanvas/WinPanel/Card/NextButton");
            var count = Asset<SharedList<SceneObject>>(w, "LevelSet").Count;
            next = count > 1 ? 1 : 0;
            Assert.True(host.AdvanceUntil(() => Live(w) is { } level && level != won, 300, FrameTime));
            Assert.Equal(next, Asset<SharedValue<int>>(w, "CurrentLevel").Value);
            Assert.Equal(2, Asset<SharedValue<int>>(w, "LevelsPlayed").Value);
            host.Step(FrameTime);
        }

        // Third start: where the last one left off, with the switches as they were.
        using (var host = Open(bot: false))
        {
            var w = host.World;
            Assert.True(host.AdvanceUntil(() => Live(w) is not null, 120, FrameTime));
            Assert.Equal(next, Asset<SharedValue<int>>(w, "CurrentLevel").Value);
            Assert.Equal(2, Asset<SharedValue<int>>(w, "LevelsPlayed").Value);
            Assert.False(Asset<SharedValue<bool>>(w, "AudioStatus").Value);
            Assert.False(Asset<SharedValue<bool>>(w, "VibrationStatus").Value);
            var stored = new PreferencesStore(DataFolder.PreferencesFile(_data.Path));
            Assert.Equal((0, 0), (stored.GetInt(PauseMangerBehaviour.AudioKey, -1), stored.GetInt(PauseMangerBehaviour.VibrationKey, -1)));
        }
    }

    private HeadlessHost Open(bool bot)
    {
        var content = ShippedContent.Folder;
        var host = new HeadlessHost(new WorldOptions
        {
            DataDir = _data.Path,
            ContentDir = content,
            Launch = new LaunchOptions { Headless = true },
            Game = new GameOptions { Autoplay = bot },
        });
        host.World.MakeCurrent();
        Assert.Empty(ContentSettings.Apply(host.World, content));
        var load = GameContent.Load(host.World, content);
        Assert.True(load.Succeeded, string.Join("\n", load.Errors));
        return host;
    }

    /// <summary>Waits for the button at <paramref name="path"/> to show and its panel to settle, then clicks its middle.</summary>
    private static void Click(HeadlessHost host, string path)
    {
        var w = host.World;
        Button? button = null;
        Assert.True(host.AdvanceUntil(() => (button = w.Find(path)?.GetComponent<Button>()) is { IsInteractableNow: true }, 60 * 10, FrameTime), $"{path} never showed");
        host.AdvanceSeconds(2f, FrameTime);
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button!.Transform).GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        host.Pointer.Down(middle.X, middle.Y);
        host.Step(FrameTime);
        host.Pointer.Up(middle.X, middle.Y);
        host.Step(FrameTime);
    }

    /// <summary>Clicks the switch bound to <paramref name="value"/> the way its button's click does.</summary>
    private static void Press(World w, string value)
    {
        var toggle = w.FindObjectsOfType<ToggleButtonBehaviour>(includeInactive: true).Single(t => t.toggleVariable?.Name == value);
        toggle.GetComponent<Button>()!.OnClick.Invoke();
    }

    private static SceneObject? Live(World w) => Asset<SharedValue<SceneObject>>(w, "CurrentLevelObject").Value is { IsDestroyed: false } level ? level : null;

    private static T Asset<T>(World w, string name) where T : Asset => w.FindAsset<T>(name) ?? throw new InvalidOperationException($"no asset {name}");

    private static string[] Lines(World w) => Report(w).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string Report(World w)
    {
        var output = new StringWriter();
        w.RunSummary.WriteTo(output);
        return output.ToString();
    }
}
