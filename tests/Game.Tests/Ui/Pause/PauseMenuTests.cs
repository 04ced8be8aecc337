/*
 * Covers the parts of the pause menu one by one: the manager with its stored switches, the time
 * stop, the reload button, the sprite switch and the hiding of panels. Each test builds its
 * component through a helper inside a UiScene whose world keeps its data in a temporary folder.
 * The shared values are fields of the test class, so they outlive a scene, while preferences
 * persist only through the folder. Restart relies on that difference to tell stored state from
 * state left in memory.
 */
using Pinfall.Game.Tests.Levels;

namespace Pinfall.Game.Tests.Ui.Pause;

public sealed class PauseMenuTests : IDisposable
{
    private readonly TempFolder _data = new("data");
    private readonly Sprite _up = new(4, 4, "Up");
    private readonly Sprite _down = new(4, 4, "Down");
    private readonly SharedValue<bool> _audio = new() { Name = "AudioStatus", InitialValue = true };
    private readonly SharedValue<bool> _vibration = new() { Name = "VibrationStatus", InitialValue = true };
    private readonly SharedValue<bool> _isOpen = new() { Name = "IsOpen" };
    /// <summary>
    /// Not readonly, because Restart replaces it; helpers must read the field each time and not
    /// hold on to an older scene.
    /// </summary>
    private UiScene _scene;

    public PauseMenuTests()
    {
        _scene = NewScene();
    }

    public void Dispose()
    {
        // The world goes before the folder it was given as its data directory.
        _scene.Dispose();
        _data.Dispose();
    }

    private UiScene NewScene() => new(new WorldOptions { DataDir = _data.Path });

    /// <summary>
    /// Wires a manager completely before Live, since creation is when it reads the stored switches
    /// into the shared values. Preferences and starting values must therefore be set before this is
    /// called.
    /// </summary>
    private PauseMangerBehaviour Manager(bool hideOnEndScreen = true)
    {
        var root = UiScene.Detached("Pause");
        var manager = root.AddComponent<PauseMangerBehaviour>();
        manager.onOpenPanel = _scene.Channel("open");
        manager.onClosePanel = _scene.Channel("close");
        manager.isOpen = _isOpen;
        manager.AudioStatus = _audio;
        manager.VibrationStatus = _vibration;
        manager.isToHideOnEndScreen = SharedConstant<bool>.Of(hideOnEndScreen);
        manager.spritePauseUp = _up;
        manager.spritePauseDown = _down;
        var button = new SceneObject("PauseButton");
        manager.imageButtonPause = button.AddComponent<Image>();
        button.Transform.SetParent(root.Transform);
        _scene.Live(root);
        return manager;
    }

    /// <summary>
    /// Opens a new world on the same data folder. Objects of the old scene are gone, but the shared
    /// values keep what they held, so a test has to overwrite them to prove a value was read back.
    /// </summary>
    private void Restart()
    {
        _scene.Dispose();
        _scene = NewScene();
    }

    /// <summary>
    /// Only a stored 1 switches on; 0, 2 and -1 all read as off, while a missing entry counts as
    /// on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)]
    public void TheSwitchesAreReadFromTheStoreAtCreationAndAMissingEntryIsOn(int? audioStored, int? vibrationStored, bool audioOn, bool vibrationOn)
    {
        if (audioStored is { } a)
            _scene.World.Preferences.SetInt("audioON", a);
        if (vibrationStored is { } v)
            _scene.World.Preferences.SetInt("vibrationON", v);
        // Both values start as the opposite of the expected result, so the test passes only if the
        // manager writes them.
        _audio.Value = !audioOn;
        _vibration.Value = !vibrationOn;
        Manager();
        Assert.Equal(audioOn, _audio.Value);
        Assert.Equal(vibrationOn, _vibration.Value);
    }

    [Fact]
    public void NothingIsStoredUntilSaveAndTheSavedSwitchesSurviveARestart()
    {
        var manager = Manager();
        _audio.Value = false;
        _scene.Step();
        // A changed value and a frame are not enough to write an entry; Save is needed, and it
        // stores both switches, also the unchanged one.
        Assert.False(_scene.World.Preferences.HasKey("audioON"));
        Assert.False(_scene.World.Preferences.HasKey("vibrationON"));

        manager.Save();
        Assert.Equal(0, _scene.World.Preferences.GetInt("audioON", -1));
        Assert.Equal(1, _scene.World.Preferences.GetInt("vibrationON", -1));
        _scene.Step();

        Restart();
        // Set against the saved 0, so that the false below can come only from the store.
        _audio.Value = true;
        Manager();
        Assert.False(_audio.Value);
        Assert.True(_vibration.Value);
    }

    [Fact]
    public void TwoClicksOpenThenCloseThePanelAndSwapThePicture()
    {
        var manager = Manager();
        manager.ClickedPauseButton();
        Assert.True(_isOpen.Value);
        Assert.Same(_down, manager.imageButtonPause!.Sprite);
        Assert.Same(_down, manager.GetPauseButtonSprite());
        // The same method opens or closes depending on the shared isOpen value, which the first
        // click left true.
        manager.ClickedPauseButton();
        Assert.False(_isOpen.Value);
        Assert.Same(_up, manager.imageButtonPause.Sprite);
        Assert.Equal(["open", "close"], _scene.Raised);
    }

    /// <summary>
    /// The hide flag decides alone: with true the button object is deactivated, with false it stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheEndScreenHidesThePauseButtonWhenAskedTo(bool hideOnEndScreen, bool activeAfter)
    {
        var manager = Manager(hideOnEndScreen);
        manager.HideOnEndScreen();
        Assert.Equal(activeAfter, manager.imageButtonPause!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PausingStopsGameTimeAndResumingSetsTheScaleToOne()
    {
        var pause = _scene.World.CreateObject("Pauser").AddComponent<PauseBehaviour>();
        // Starting from 0.5 shows that resuming sets the scale to 1 and does not bring back the
        // earlier one.
        _scene.World.Clock.TimeScale = 0.5f;
        pause.SetPauseState(true);
        Assert.Equal(0f, Time.TimeScale);
        var before = Time.GameTime;
        // Five frames of 0.1 s pass, yet game time must not move.
        _scene.AdvanceFramesOf(5, 0.1f);
        Assert.Equal(before, Time.GameTime);
        pause.SetPauseState(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheReloadButtonRaisesTheReloadRequest()
    {
        var reload = _scene.World.CreateObject("Reload").AddComponent<UIPauseMenuReload>();
        reload.reload = _scene.Channel("reload");
        reload.Reload();
        Assert.Equal(["reload"], _scene.Raised);
    }

    /// <summary>
    /// Builds a switch bound to the audio value. The toggle's image is left unset so that it has to
    /// find the one on its own object, and two sprite states are filled in advance to show that
    /// setting the pressed one keeps them.
    /// </summary>
    private (ToggleButtonBehaviour Toggle, Image Image, Button Button) ToggleButton(bool withPressed = true)
    {
        var obj = UiScene.Detached("Switch");
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.SpriteState = new SpriteState { HighlightedSprite = _up, DisabledSprite = _down };
        var toggle = obj.AddComponent<ToggleButtonBehaviour>();
        toggle.onSprite = new Sprite(2, 2, "On");
        toggle.offSprite = new Sprite(2, 2, "Off");
        toggle.pressedSprite = withPressed ? new Sprite(2, 2, "Pressed") : null;
        toggle.toggleVariable = _audio;
        _scene.Live(obj);
        return (toggle, image, button);
    }

    [Fact]
    public void ASwitchShowsItsValueOnTheFirstFrameAndTheToggleFlipsOnlyTheValue()
    {
        var (toggle, image, button) = ToggleButton();
        _scene.Step();
        Assert.Same(toggle.image, image);
        Assert.Same(toggle.onSprite, image.Sprite);
        Assert.Equal(ButtonTransition.SpriteSwap, button.Transition);
        Assert.Same(toggle.pressedSprite, button.SpriteState.PressedSprite);
        Assert.Same(_up, button.SpriteState.HighlightedSprite);
        Assert.Same(_down, button.SpriteState.DisabledSprite);

        toggle.Toggle();
        Assert.False(_audio.Value);
        // The picture still shows the old value here; it changes only when UpdateSprite is called.
        Assert.Same(toggle.onSprite, image.Sprite);
        toggle.UpdateSprite();
        Assert.Same(toggle.offSprite, image.Sprite);
    }

    [Fact]
    public void ASwitchWithoutAPressedPictureKeepsItsTransitionAndMissingPartsAreSkipped()
    {
        var (toggle, _, button) = ToggleButton(withPressed: false);
        _scene.Step();
        // The swap transition is taken on only with a pressed picture; without one the button
        // stays on its colour tint.
        Assert.Equal(ButtonTransition.ColorTint, button.Transition);
        toggle.toggleVariable = null;
        toggle.image = null;
        toggle.Toggle();
        toggle.UpdateSprite();
        // With no variable to flip, Toggle returns without an error and leaves the audio value as
        // it was.
        Assert.True(_audio.Value);
    }

    /// <summary>A panel with a child, and under it a grandchild that starts inactive.</summary>
    private (ToggleHideUI Hide, SceneObject Panel, SceneObject Child, SceneObject Grandchild) HidePanel()
    {
        var panel = _scene.Child("Panel", _scene.Canvas.SceneObject);
        var child = _scene.Child("Child", panel);
        var grandchild = _scene.Child("Grandchild", child);
        grandchild.SetActive(false);
        var hide = _scene.Child("Hider", _scene.Canvas.SceneObject).AddComponent<ToggleHideUI>();
        // Only the panel is listed; the child and grandchild are reached through it.
        hide.images = [panel];
        return (hide, panel, child, grandchild);
    }

    [Fact]
    public void HidingAndShowingAgainLeavesEveryDescendantActive()
    {
        var (hide, panel, child, grandchild) = HidePanel();
        // The first toggle hides, so the component counts its images as shown from the start.
        // Showing again activates the grandchild too, although it began inactive: earlier states
        // are not remembered.
        hide.Toggle();
        Assert.False(hide.state);
        Assert.All([panel, child, grandchild], o => Assert.False(o.ActiveSelf));
        hide.Toggle();
        Assert.All([panel, child, grandchild], o => Assert.True(o.ActiveSelf));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SetStateTakesItsArgumentAsTheShownState(bool argument, bool shown)
    {
        var (hide, panel, _, grandchild) = HidePanel();
        hide.SetState(argument);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(shown, grandchild.ActiveSelf);
    }

    [Fact]
    public void NothingIsAppliedBeforeTheFirstCall()
    {
        var (_, _, _, grandchild) = HidePanel();
        _scene.AdvanceFramesOf(3, 0.1f);
        // The grandchild's inactive state is the witness, as applying the shown state would have
        // activated it.
        Assert.False(grandchild.ActiveSelf);
    }

    [Fact]
    public void ItsOwnObjectStaysActiveAndTurnsTransparent()
    {
        var own = _scene.Child("Own", _scene.Canvas.SceneObject);
        var image = own.AddComponent<Image>();
        var label = _scene.Child("Caption", own).AddComponent<TextLabel>();
        var hide = own.AddComponent<ToggleHideUI>();
        // The component lists its own object. That object must stay active, so hiding clears the
        // colours of its image and of the text below it instead.
        hide.images = [own];
        hide.SetState(false);
        Assert.True(own.ActiveSelf);
        Assert.Equal(Color.Clear, image.Color);
        Assert.Equal(Color.Clear, label.Color);
        hide.SetState(true);
        // Showing sets fixed colours by kind, white for the image and black for the label.
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(Color.Black, label.Color);
    }
}
