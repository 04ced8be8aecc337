/*
 * Checks that Escape and a lost window focus work the pause panel by way of the pause button.
 * Build makes a scene with a real Button whose click runs Toggler, which flips the shared isOpen
 * value and sets the time scale to match. The tests then feed in a key or a focus change, step
 * frames and read that value. Each test calls Build first, as the shortcut and button fields are
 * null until then.
 */
namespace Pinfall.Game.Tests.Ui.Pause;

public sealed class PauseShortcutTests : IDisposable
{
    private UiScene _scene = new();
    private readonly SharedValue<bool> _isOpen = new() { Name = "IsOpen" };
    private PauseShortcutBehaviour _shortcut = null!;
    private Button _button = null!;

    public void Dispose() => _scene.Dispose();

    /// <summary>A pause button whose click opens or closes the panel; the shortcut presses it.</summary>
    private void Build(bool pauseOnBlurFlag = true)
    {
        // Releases the scene from the field initialiser, or from an earlier Build, before it is
        // replaced; Dispose then handles only the latest one.
        _scene.Dispose();
        _scene = new UiScene(new WorldOptions { Game = new GameOptions { PauseOnBlur = pauseOnBlurFlag } });
        var buttonObj = _scene.Child("PauseButton", _scene.Canvas.SceneObject);
        buttonObj.AddComponent<Image>();
        _button = buttonObj.AddComponent<Button>();
        var pause = buttonObj.AddComponent<PauseBehaviour>();
        var toggler = _scene.World.CreateObject("Toggler").AddComponent<Toggler>();
        toggler.isOpen = _isOpen;
        toggler.pause = pause;
        _button.OnClick.Add(toggler, nameof(Toggler.Click));
        _shortcut = _scene.World.CreateObject("Shortcuts").AddComponent<PauseShortcutBehaviour>();
        _shortcut.pauseButton = _button;
        _shortcut.isOpen = _isOpen;
        _scene.Step();
    }

    [Fact]
    public void EscapeOpensAndClosesThePanelThroughTheButtonAlsoWhilePaused()
    {
        Build();
        _scene.Host.Pointer.Key("Escape");
        _scene.Step();
        Assert.True(_isOpen.Value);
        Assert.Equal(0f, Time.TimeScale);
        // A further frame without a key press shows that one press toggles once.
        _scene.Step();
        Assert.True(_isOpen.Value);
        _scene.Host.Pointer.Key("Escape");
        _scene.Step();
        Assert.False(_isOpen.Value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EscapeDoesNothingWhileThePauseButtonIsHidden()
    {
        Build();
        // The shortcut acts through the button, so an inactive button object makes the key
        // ineffective.
        _button.SceneObject.SetActive(false);
        _scene.Host.Pointer.Key("Escape");
        _scene.Step();
        Assert.False(_isOpen.Value);
    }

    /// <summary>
    /// Both the game option and the component's own flag must be on for a lost focus to open the
    /// panel. In the last row the panel is already open and has to stay so, where a plain toggle
    /// would close it.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, true, true)]
    public void LosingTheFocusPausesUnlessTurnedOffAndNeverClosesThePanel(bool flag, bool authored, bool openBefore, bool openAfter)
    {
        Build(pauseOnBlurFlag: flag);
        _shortcut.pauseOnBlur = authored;
        if (openBefore)
            _button.OnClick.Invoke();
        _scene.World.Screen.HasFocus = false;
        _scene.Step();
        // The second frame without focus would close the panel again if the shortcut pressed the
        // button on each frame.
        _scene.Step();
        Assert.Equal(openAfter, _isOpen.Value);
        // Coming back does not resume by itself.
        _scene.World.Screen.HasFocus = true;
        _scene.Step();
        Assert.Equal(openAfter, _isOpen.Value);
    }

    /// <summary>Stands in for the pause manager's wiring: the click flips the panel and the pause.</summary>
    public sealed class Toggler : Component
    {
        public SharedValue<bool>? isOpen;
        public PauseBehaviour? pause;

        public void Click()
        {
            // The value is flipped first, because the pause state is taken from the new value.
            isOpen!.Value = !isOpen.Value;
            pause!.SetPauseState(isOpen.Value);
        }
    }
}
