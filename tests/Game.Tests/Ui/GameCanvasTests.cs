/*
 * Loads the shipped content without its scenes, instantiates the GameCanvas template and checks
 * its panels, buttons, sounds and stored settings together. Tests act from outside, by raising
 * named channels, setting shared values or pressing the pointer, then advance the host and look at
 * objects found by path. Most begin with LoadFirstLevel, because the canvas starts covered and its
 * first load leaves one FadeCompleted in the shared list of raised channels. Later expectations on
 * that list therefore start with this entry.
 */
using Pinfall.Game.Tests.Levels;
using Platform.Content;
using Varnel.Managers;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The shipped game canvas, loaded from the content folder and driven through its channels and by pointer.</summary>
public sealed class GameCanvasTests : IDisposable
{
    private readonly ShippedWorld _shipped = new("data");
    private readonly ContentLoadResult _content;
    private readonly SceneObject _canvas;
    /// <summary>
    /// Names of the three watched outgoing channels, in the order they were raised; a repeated
    /// raise adds a repeated entry.
    /// </summary>
    private readonly List<string> _raised = [];

    public GameCanvasTests()
    {
        var dir = ShippedContent.Folder;
        var scenes = Path.Combine(dir, "scenes") + Path.DirectorySeparatorChar;
        // The trailing separator limits the prefix to documents inside the scenes folder, so a
        // sibling whose name merely begins with the same letters is still loaded.
        _content = new ContentLoader(World).LoadFiles(ContentFolder.Documents(dir).Where(d => !d.StartsWith(scenes, StringComparison.Ordinal)));
        Assert.True(_content.Succeeded, string.Join("\n", _content.Errors));
        // The listeners are registered before the canvas exists, so a request raised during its
        // start would be recorded too.
        foreach (var name in new[] { "RequestNextLevel", "RequestReloadLevel", "FadeCompleted" })
            Asset<EventChannel>(name).Register(() => _raised.Add(name));
        _canvas = World.Instantiate(_content.Template("GameCanvas")!, Vector3.Zero, null, null);
        Host.Step();
    }

    private HeadlessHost Host => _shipped.Host;

    private World World => _shipped.World;

    public void Dispose() => _shipped.Dispose();

    /// <summary>
    /// Single makes the lookup strict: no asset, or two assets, of this type and name throws
    /// instead of picking one.
    /// </summary>
    private T Asset<T>(string name) where T : Platform.Asset => _content.Assets.OfType<T>().Single(a => a.Name == name);

    /// <summary>
    /// Walks down from the canvas one name at a time, taking the first child that matches. Inactive
    /// objects are found as well, which the tests need to check that a panel is hidden. A missing
    /// step throws with the part that failed.
    /// </summary>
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
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the
        // rectangle; it is used directly as the pointer position.
        var centre = (corners[0] + corners[2]) * 0.5f;
        Host.Pointer.Down(centre.X, centre.Y);
        Host.Step();
        Host.Pointer.Up(centre.X, centre.Y);
        Host.Step();
    }

    private void Raise(string channel) => Asset<EventChannel>(channel).Raise();

    /// <summary>
    /// Read from the shared material rather than from an object: 1 is fully covered and 0 fully
    /// uncovered.
    /// </summary>
    private float Progress => Asset<Material>("FadeMaterial").GetFloat(FadeManagerBehaviour.ProgressProperty);

    /// <summary>Goes through the first load: covered start, the parked load's signal, then uncovering.</summary>
    private void LoadFirstLevel()
    {
        // The frame after this raise is what lets FadeCompleted through, so it must be stepped
        // before the level is reported as loaded.
        Asset<EventChannel<int>>("DataLoaded").Raise(0);
        Host.Step();
        Raise("OnLevelLoaded");
        Host.AdvanceSeconds(1f);
    }

    [Fact]
    public void TheGameStartsCoveredAndTheFirstLoadIsSignalledAFrameLaterThenUncovered()
    {
        Assert.True(Find("Fade/Cover").ActiveSelf);
        Assert.Equal(1f, Progress);
        Asset<EventChannel<int>>("DataLoaded").Raise(0);
        // The signal must not come from within the raise itself; it needs the next frame.
        Assert.Empty(_raised);
        Host.Step();
        Assert.Equal(["FadeCompleted"], _raised);

        Raise("OnLevelLoaded");
        Host.AdvanceSeconds(1f);
        Assert.False(Find("Fade/Cover").ActiveSelf);
        Assert.Equal(0f, Progress);
        // The label counts from one, so level index 0 reads as "level 1".
        Assert.Equal("level 1", Find("TopBar/LevelLabel").GetComponent<TextLabel>()!.Text);

        // A later level change covers the whole way before the load goes on.
        Asset<EventChannel<int>>("DataLoaded").Raise(1);
        // After 0.3 s the cover is still closing and no second signal may have come; after 0.8 s
        // in total it has, with the progress at 1.
        Host.AdvanceSeconds(0.3f);
        Assert.Equal(["FadeCompleted"], _raised);
        Host.AdvanceSeconds(0.5f);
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
        // The key is handled in a normal host step even though the time scale is 0 at this point.
        Host.Pointer.Key("Escape");
        Host.Step();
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
        // The fallback of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(0, World.Preferences.GetInt("audioON", -1));
        // Clearing drops the sounds of the clicks above, so an empty list afterwards proves that
        // the switched-off sound silences the channel.
        Host.Audio.Clear();
        Asset<SoundSetEventChannel>("PlaySound").Raise(Asset<SoundSet>("KnockSound"));
        Assert.Empty(Host.Audio.Calls);
    }

    [Fact]
    public void TheVibrationSwitchActsAtOnceAndIsStored()
    {
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Click("PausePanel/Card/VibrationSwitch");
        Assert.False(Asset<SharedValue<bool>>("VibrationStatus").Value);
        Assert.Same(Asset<Sprite>("VibrationOff"), Find("PausePanel/Card/VibrationSwitch").GetComponent<Image>()!.Sprite);
        Assert.Equal(0, World.Preferences.GetInt(PauseMangerBehaviour.VibrationKey, -1));
    }

    [Fact]
    public void RestartFromThePauseMenuClosesItAndAsksForTheReload()
    {
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Click("PausePanel/Card/RestartButton");
        // The first entry comes from LoadFirstLevel; the restart itself adds only the reload
        // request, with no further fade signal at this point.
        Assert.Equal(["FadeCompleted", "RequestReloadLevel"], _raised);
        Assert.False(Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The panels' buttons raise channels the canvas's managers answer: each press taps once.</summary>
    [Theory]
    [InlineData("", "TopBar/PauseButton")]
    [InlineData("TopBar/PauseButton", "PausePanel/Card/ResumeButton")]
    [InlineData("TopBar/PauseButton", "PausePanel/Card/RestartButton")]
    [InlineData("TopBar/PauseButton", "PausePanel/Card/LevelsButton")]
    [InlineData("TopBar/PauseButton PausePanel/Card/LevelsButton", "PausePanel/LevelSelect/BackButton")]
    public void EveryButtonOfTheBarAndThePausePanelPlaysTheTap(string before, string button)
    {
        // The clicks in the first argument only bring the wanted button on screen. Their sounds
        // are cleared before the tested press, and Single then fails on silence as well as on a
        // doubled tap.
        LoadFirstLevel();
        foreach (var path in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Click(path);
        Host.Audio.Clear();
        Click(button);
        var played = Assert.Single(Host.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        Assert.StartsWith("Tap", played.Clip);
    }

    [Theory]
    [InlineData("OnLevelWin", "WinPanel", "WinPanel/Card/NextButton", "RequestNextLevel", "Win0")]
    [InlineData("OnLevelFail", "LosePanel", "LosePanel/Card/RetryButton", "RequestReloadLevel", "Lose0")]
    public void AnOutcomeHidesThePauseButtonAndShowsItsPanelAfterTheDelayWhoseButtonRequestsTheNextLoad(
        string outcome, string panel, string button, string request, string sting)
    {
        LoadFirstLevel();
        // The tutorial is shown first so that the later check on the hand proves the outcome hides
        // it, not that it was hidden all along.
        Raise("ShowTutorial");
        Host.Audio.Clear();
        Raise(outcome);
        Assert.False(Find("TopBar/PauseButton").ActiveSelf);
        Assert.Equal("", Find("TopBar/LevelLabel").GetComponent<TextLabel>()!.Text);
        Assert.Contains(Host.Audio.Calls, c => c.Kind == AudioCallKind.Play && c.Clip == sting);
        Host.AdvanceSeconds(2f); // the cup's celebration or its breaking plays first
        Assert.False(Find(panel).ActiveSelf);
        // The panel has to appear between 2 s and 2.5 s after the outcome.
        Host.AdvanceSeconds(0.5f);
        Assert.True(Find(panel).ActiveSelf);
        Assert.False(Find("Tutorial/Hand").ActiveSelf);
        // The panel's backdrop takes a press anywhere, so no stroke starts behind it.
        Host.Pointer.Down(20f, 20f);
        Host.Step();
        Assert.True(EventSystem.IsPointerCaptured);
        Host.Pointer.Up(20f, 20f);
        Host.Step();

        Click(button);
        Assert.Equal(["FadeCompleted", request], _raised);
        Assert.False(Find(panel).ActiveSelf);
        Raise("OnLevelLoaded");
        // The button hidden by the outcome returns with the loaded level, not with the click that
        // requested it.
        Assert.True(Find("TopBar/PauseButton").ActiveSelf);
    }

    /// <summary>
    /// The fill is points / (threshold + 1), capped at 1. With a threshold of 30, 15 points give 15
    /// / 31, about 0.484, and 30 points give about 0.968; 31 points fill the bar and 45 stay at 1.
    /// A threshold of 0 divides by 1, so 2 points are capped as well.
    /// </summary>
    [Theory]
    [InlineData(30f, 15f, 15f / 31f)]
    [InlineData(30f, 30f, 30f / 31f)] // equal to the threshold loses: not full
    [InlineData(30f, 31f, 1f)]
    [InlineData(30f, 45f, 1f)]
    [InlineData(0f, 2f, 1f)]
    public void ThePointsBarShowsThePointsAsAPartOfOneMoreThanTheThreshold(float threshold, float points, float fill)
    {
        LoadFirstLevel();
        Asset<SharedValue<float>>("StrikePointsWinThreshold").Value = threshold;
        Asset<SharedValue<float>>("StrikePoints").Value = points;
        // The bar gets half a second to reach its value before it is compared to four decimals.
        Host.AdvanceSeconds(0.5f);
        Assert.Equal(fill, Find("TopBar/PointsBar/Fill").GetComponent<Image>()!.FillAmount, 4);
    }

    [Fact]
    public void AReactionPlaysASoundSetThroughThePlaySoundChannel()
    {
        // A second loader on the same World can refer by name to the assets loaded in the
        // constructor, so the reaction reaches the channel the canvas listens to.
        var reaction = new ContentLoader(World).LoadText("reaction.json", """
            {"objects": [{"name": "Pin", "components": [{"type": "Button", "onClick": [
              {"target": {"asset": "PlaySound"}, "method": "Raise", "arg": {"asset": "KnockSound"}}]}]}]}
            """);
        Assert.True(reaction.Succeeded, string.Join("\n", reaction.Errors));
        Host.Audio.Clear();
        // Invoking the event directly leaves pointer and layout out of the test.
        reaction.Objects[0].GetComponent<Button>()!.OnClick.Invoke();
        var played = Assert.Single(Host.Audio.Calls, c => c.Kind == AudioCallKind.Play);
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
        Host.AdvanceSeconds(0.5f);
        // Half a second is enough for the animation to have left its first picture.
        Assert.NotSame(Asset<Sprite>("Swipe0"), hand.Sprite);
        Raise("HideTutorial");
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.False(Find("Tutorial/CaptionPanel").ActiveSelf);
    }

    [Fact]
    public void TheLevelSelectListsTheLevelsReachedWithTheirRecordsAndATapPlaysOne()
    {
        // An index reached of 2 lists levels 0, 1 and 2. The records under "level02" belong to
        // index 1, which is shown on tile 2, so that tile carries the best of 17 and two stars
        // while tile 3 has no record. The entries are stored before the level select is opened.
        World.Preferences.SetInt("LevelIndexReached", 2);
        World.Preferences.SetInt("LevelStars:level02", 2);
        World.Preferences.SetFloat("LevelBest:level02", 17f);
        Asset<SharedValue<int>>("CurrentLevel").Value = 1;
        var chosen = new List<int>();
        Asset<EventChannel<int>>("ChooseLevel").Register(chosen.Add);
        LoadFirstLevel();

        Click("TopBar/PauseButton");
        Click("PausePanel/Card/LevelsButton");

        Assert.False(Find("PausePanel/Card").ActiveSelf);
        Assert.True(Find("PausePanel/LevelSelect").ActiveSelf);
        Assert.Equal([0, 1, 2], Find("PausePanel").GetComponent<LevelSelectPanel>()!.Listed);
        Assert.Equal(["01", "02", "03"], new[] { 1, 2, 3 }.Select(t => Label($"PausePanel/LevelSelect/Grid/Tile {t}/Number")));
        Assert.Equal("best 17", Label("PausePanel/LevelSelect/Grid/Tile 2/Best"));
        Assert.Equal("no record", Label("PausePanel/LevelSelect/Grid/Tile 3/Best"));
        // Two stored stars light the first two pictures and leave the third unlit.
        Assert.Equal([true, true, false], new[] { 1, 2, 3 }.Select(s => Find($"PausePanel/LevelSelect/Grid/Tile 2/Star {s}").GetComponent<Image>()!.Color == LitStar));
        Assert.False(Find("PausePanel/LevelSelect/Grid/Tile 4").ActiveSelf);
        Assert.False(Find("PausePanel/LevelSelect/NextPage").ActiveSelf);
        // Moving from the pause card to the level select must keep the game stopped.
        Assert.Equal(0f, Time.TimeScale);

        Click("PausePanel/LevelSelect/Grid/Tile 1");

        // Tiles are named from 1 but the channel carries the index from 0, so Tile 1 sends 0.
        Assert.Equal([0], chosen);
        Assert.False(Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // The pause panel opens on its card again.
        Click("TopBar/PauseButton");
        Assert.True(Find("PausePanel/Card").ActiveSelf);
        Assert.False(Find("PausePanel/LevelSelect").ActiveSelf);
    }

    [Fact]
    public void BackLeavesTheLevelSelectForThePauseCardAndManyLevelsGoOnPages()
    {
        // With this flag set all twelve shipped levels are listed, although no index reached is
        // stored here.
        World.Preferences.SetInt("IsEveryLevelPlayed", 1);
        LoadFirstLevel();
        Click("TopBar/PauseButton");
        Click("PausePanel/Card/LevelsButton");
        Assert.Equal(Enumerable.Range(0, 12), Find("PausePanel").GetComponent<LevelSelectPanel>()!.Listed);
        Assert.True(Find("PausePanel/LevelSelect/Grid/Tile 12").ActiveSelf);

        // A thirteenth level (a player's own) goes on a second page.
        var levels = Asset<SharedList<SceneObject>>("LevelSet");
        // An object with a LevelFileEntry stands for a player's level; its tile reads "yours" in
        // place of a record.
        var own = new SceneObject("mine");
        own.AddComponent<Pinfall.Levels.LevelFileEntry>().root = _shipped.Data.Path;
        levels.Add(own);
        // The level select is left and entered again after the list has grown, and the second page
        // is checked from there.
        Click("PausePanel/LevelSelect/BackButton");
        Assert.True(Find("PausePanel/Card").ActiveSelf);
        Click("PausePanel/Card/LevelsButton");
        Assert.True(Find("PausePanel/LevelSelect/NextPage").ActiveSelf);
        Assert.Equal("page 1 / 2", Label("PausePanel/LevelSelect/Page"));
        Click("PausePanel/LevelSelect/NextPage");
        // Numbers run on across pages: twelve tiles fill the first, so tile 1 of the second shows
        // 13.
        Assert.Equal(("13", "yours"), (Label("PausePanel/LevelSelect/Grid/Tile 1/Number"), Label("PausePanel/LevelSelect/Grid/Tile 1/Best")));
        Assert.False(Find("PausePanel/LevelSelect/Grid/Tile 2").ActiveSelf);
    }

    [Theory]
    [InlineData(3, true, 41f, "new best!")]
    [InlineData(1, false, 41f, "best 41")]
    [InlineData(0, false, 0f, "best 0")]
    public void TheWinPanelLightsTheStarsEarnedAndSaysWhetherItIsANewBest(int stars, bool newBest, float best, string line)
    {
        LoadFirstLevel();
        // The results are put in the shared values before the win is raised, so they are there
        // when the panel reads them.
        Asset<SharedValue<int>>("AttemptStars").Value = stars;
        Asset<SharedValue<bool>>("IsNewBest").Value = newBest;
        Asset<SharedValue<float>>("LevelBest").Value = best;
        Raise("OnLevelWin");
        // Eight seconds cover both the delay before the panel and the growth of the stars, whose
        // scale must have settled at 1.
        Host.AdvanceSeconds(8f);

        Assert.True(Find("WinPanel").ActiveSelf);
        // Star i is lit when its index from 0 is below the count: one star gives lit, unlit,
        // unlit.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), new[] { 1, 2, 3 }.Select(i => Find($"WinPanel/Card/Stars/Star{i}").GetComponent<Image>()!.Color == LitStar));
        Assert.All(new[] { 1, 2, 3 }, i => Assert.Equal(1f, Find($"WinPanel/Card/Stars/Star{i}").Transform.LocalScale.X, 3));
        Assert.Equal(line, Label("WinPanel/Card/Record"));
    }

    /// <summary>
    /// Compared for exact equality with the image colours, so it has to match the lit colour the
    /// canvas uses for both the tiles and the win panel.
    /// </summary>
    private static readonly Color LitStar = new(1f, 0.76f, 0.2f);

    private string Label(string path) => Find(path).GetComponent<TextLabel>()!.Text;
}
