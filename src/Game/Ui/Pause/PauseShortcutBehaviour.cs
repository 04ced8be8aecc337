namespace Pinfall.Ui.Pause;

/// <summary>
/// Keyboard and window shortcuts to the pause button: a key (Escape) presses it, opening or closing the
/// panel through the button's own wiring, and losing the window's focus presses it when the panel is
/// closed, unless the program was started with pause-on-blur off. Neither acts while the pause button
/// is hidden or cannot be pressed (on the end screens).
/// </summary>
public class PauseShortcutBehaviour : Component
{
    /// <summary>The pause button whose click wiring runs.</summary>
    public Button? pauseButton;

    /// <summary>Whether the pause panel is open.</summary>
    public SharedValue<bool>? isOpen;

    /// <summary>The key that presses the pause button.</summary>
    public string key = "Escape";

    /// <summary>Whether losing the window's focus pauses the game (the command line can turn it off too).</summary>
    public bool pauseOnBlur = true;

    private bool _hadFocus = true;

    protected override void Update()
    {
        var focused = Application.IsFocused;
        var lostFocus = _hadFocus && !focused;
        _hadFocus = focused;
        if (pauseButton is null || !pauseButton.IsInteractableNow)
            return;
        if (Input.GetKeyDown(key))
            pauseButton.OnClick.Invoke();
        else if (lostFocus && pauseOnBlur && GameOptions.Current.PauseOnBlur && isOpen is { Value: false })
            pauseButton.OnClick.Invoke();
    }
}
