using Pinfall.Game.Tests.Levels;
using Platform.Content;
using Varnel.Managers;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The shipped game canvas, loaded from the content folder and driven through its channels and by pointer.</summary>
public sealed class GameCanvasTests : IDisposable
{
    private readonly TempFolder _data = new("data");
    private readonly HeadlessHost _host;
    private readonly ContentLoadResult _content;
    private readonly SceneObject _canvas;
    private readonly List<string> _raised = [];

    public GameCanvasTests()
    {
        var dir = ShippedContent.Folder;
        _host = new HeadlessHost(new WorldOptions { DataDir = _data.Path, ContentDir = dir });
        Assert.Empty(ContentSettings.Apply(World, dir));
        var scenes = Path.Combine(dir, "scenes") + Path.DirectorySeparatorChar;
        _content = new ContentLoader(World).LoadFiles(ContentFolder.Documents(dir).Where(d => !d.StartsWith(scenes, StringComparison.Ordinal)));
        Assert.True(_content.Succeeded, string.Join("\n", _content.Errors));
        foreach (var name in new[] { "RequestNextLevel", "RequestReloadLevel", "FadeCompleted" })
            Asset<EventChannel>(name).Register(() => _raised.Add(name));
        _canvas = World.Instantiate(_content.Template("GameCanvas")!, Vector3.Zero, null, null);
        _host.Step();
    }

    private World World => _host.World;

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    private T Asset<T>(string name) where T : Platform.Asset => _content.Assets.OfType<T>().Single(a => a.Name == name);

    private SceneObject Find(string path)
    {
        var t = _canvas.Transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount && next is null; i++)
            {
                if (t.GetChild(i).SceneObject.Name == part)
                    next = t.GetChild(i);
            }
            t = next ?? throw new InvalidOperationException($"No '{part}' in '{path}'.");
        }
        return t.SceneObject;
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="path"/>, a frame each.</summary>
    private void Click(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)Find(path).Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        _host.Pointer.Down(centre.X, centre.Y);
        _host.Step();
        _host.Pointer.Up(centre.X, centre.Y);
        _host.Step();
    }

    private void Raise(string channel) => Asset<EventChannel>(channel).Raise();

    private float Progress => Asset<Material>("FadeMaterial").GetFloat(FadeManagerBehaviour.ProgressProperty);

    /// <summary>Goes through the first load: covered start, the parked load's signal, then uncovering.</summary>
    private void LoadFirstLevel()
    {
        Asset<EventChannel<int>>("DataLoaded").Raise(0);
        _host.Step();
        Raise("OnLevelLoaded");
        _host.AdvanceSeconds(1f);
    }

    [Fact]
    public void TheGameStartsCoveredAndTheFirstLoadIsSignalledAFrameLaterThenUncovered()
    {
        Assert.True(Find("Fade/Cover").ActiveSelf);
        Assert.Equal(1f, Progress);
        Asset<EventChannel<int>>("DataLoaded").Raise(0);
        Assert.Empty(_raised);
        _host.Step();
        Assert.Equal(["FadeCompleted"], _raised);

        Raise("OnLevelLoaded");
        _host.AdvanceSeconds(1f);
        Assert.False(Find("Fade/Cover").ActiveSelf);
        Assert.Equal(0f, Progress);
        Assert.Equal("level 1", Find("TopBar/LevelLabel").GetComponent<TextLabel>()!.Text);

        // A later level change covers the whole way before the load goes on.
        Asset<EventChannel<int>>("DataLoaded").Raise(1);
        _host.AdvanceSeconds(0.3f);
        Assert.Equal(["FadeCompleted"], _raised);
        _host.AdvanceSeconds(0.5f);
        Assert.Equal(["FadeCompleted", "FadeCompleted"], _raised);
        Assert.Equal(1f, Progress);
    }

    [Fact]
    public void ThePauseButtonOpensThePanelAndStopsTimeAndEscapeClosesIt()
    {
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Assert.True(Find("PausePanel").ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(Asset<Sprite>("PauseDown"), Find("TopBar/PauseButton").GetComponent<Image>()!.Sprite);
        _host.Pointer.Key("Escape");
        _host.Step();
        Assert.False(Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheSoundSwitchActsAtOnceAndIsStored()
    {
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Click("PausePanel/Card/SoundSwitch");
        Assert.False(Asset<SharedValue<bool>>("AudioStatus").Value);
        Assert.Same(Asset<Sprite>("SoundOff"), Find("PausePanel/Card/SoundSwitch").GetComponent<Image>()!.Sprite);
        Assert.Equal(0, World.Preferences.GetInt("audioON", -1));
        _host.Audio.Clear();
        Asset<SoundSetEventChannel>("PlaySound").Raise(Asset<SoundSet>("KnockSound"));
        Assert.Empty(_host.Audio.Calls);
    }

    [Fact]
    public void RestartFromThePauseMenuClosesItAndAsksForTheReload()
    {
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Click("PausePanel/Card/RestartButton");
        Assert.Equal(["FadeCompleted", "RequestReloadLevel"], _raised);
        Assert.False(Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("OnLevelWin", "WinPanel", "WinPanel/Card/NextButton", "RequestNextLevel", "Win0")]
    [InlineData("OnLevelFail", "LosePanel", "LosePanel/Card/RetryButton", "RequestReloadLevel", "Lose0")]
    public void AnOutcomeHidesThePauseButtonAndShowsItsPanelAfterTheDelayWhoseButtonRequestsTheNextLoad(
        string outcome, string panel, string button, string request, string sting)
    {
        LoadFirstLevel();
        Raise("ShowTutorial");
        _host.Audio.Clear();
        Raise(outcome);
        Assert.False(Find("TopBar/PauseButton").ActiveSelf);
        Assert.Equal("", Find("TopBar/LevelLabel").GetComponent<TextLabel>()!.Text);
        Assert.Contains(_host.Audio.Calls, c => c.Kind == AudioCallKind.Play && c.Clip == sting);
        _host.AdvanceSeconds(1f);
        Assert.False(Find(panel).ActiveSelf);
        _host.AdvanceSeconds(0.3f);
        Assert.True(Find(panel).ActiveSelf);
        Assert.False(Find("Tutorial/Hand").ActiveSelf);
        // The panel's backdrop takes a press anywhere, so no stroke starts behind it.
        _host.Pointer.Down(20f, 20f);
        _host.Step();
        Assert.True(EventSystem.IsPointerCaptured);
        _host.Pointer.Up(20f, 20f);
        _host.Step();

        Click(button);
        Assert.Equal(["FadeCompleted", request], _raised);
        Assert.False(Find(panel).ActiveSelf);
        Raise("OnLevelLoaded");
        Assert.True(Find("TopBar/PauseButton").ActiveSelf);
    }

    [Theory]
    [InlineData(30f, 15f, 0.5f)]
    [InlineData(30f, 45f, 1f)]
    [InlineData(0f, 2f, 1f)]
    public void ThePointsBarShowsThePointsAsAPartOfTheThreshold(float threshold, float points, float fill)
    {
        LoadFirstLevel();
        Asset<SharedValue<float>>("StrikePointsWinThreshold").Value = threshold;
        Asset<SharedValue<float>>("StrikePoints").Value = points;
        _host.AdvanceSeconds(0.5f);
        Assert.Equal(fill, Find("TopBar/PointsBar/Fill").GetComponent<Image>()!.FillAmount, 4);
    }

    [Fact]
    public void AReactionPlaysASoundSetThroughThePlaySoundChannel()
    {
        var reaction = new ContentLoader(World).LoadText("reaction.json", """
            {"objects": [{"name": "Pin", "components": [{"type": "Button", "onClick": [
              {"target": {"asset": "PlaySound"}, "method": "Raise", "arg": {"asset": "KnockSound"}}]}]}]}
            """);
        Assert.True(reaction.Succeeded, string.Join("\n", reaction.Errors));
        _host.Audio.Clear();
        reaction.Objects[0].GetComponent<Button>()!.OnClick.Invoke();
        var played = Assert.Single(_host.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        Assert.StartsWith("Knock", played.Clip);
    }

    [Fact]
    public void TheTutorialShowsTheSweepingFingerUntilHidden()
    {
        LoadFirstLevel();
        Raise("ShowTutorial");
        var hand = Find("Tutorial/Hand").GetComponent<Image>()!;
        Assert.True(hand.SceneObject.ActiveSelf);
        Assert.Same(Asset<Sprite>("Swipe0"), hand.Sprite);
        Assert.Equal("draw a line to throw", Find("Tutorial/CaptionPanel/Caption").GetComponent<TextLabel>()!.Text);
        _host.AdvanceSeconds(0.5f);
        Assert.NotSame(Asset<Sprite>("Swipe0"), hand.Sprite);
        Raise("HideTutorial");
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.False(Find("Tutorial/CaptionPanel").ActiveSelf);
    }
}
