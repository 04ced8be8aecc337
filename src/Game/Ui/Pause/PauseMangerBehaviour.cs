/// <summary>
/// The pause button and its panel: keeps whether the panel is open, shows the button's picture for it,
/// and holds the sound and vibration switches, which it reads from the preferences store at creation
/// ("audioON", "vibrationON"; a missing entry is on) and writes back on <see cref="Save"/>.
/// </summary>
public class PauseMangerBehaviour : Component
{
    /// <summary>Preferences key of the sound switch (1 on, 0 off).</summary>
    public const string AudioKey = "audioON";

    /// <summary>Preferences key of the vibration switch (1 on, 0 off).</summary>
    public const string VibrationKey = "vibrationON";

    /// <summary>Raised when the panel opens.</summary>
    public EventChannel? onOpenPanel;

    /// <summary>Raised when the panel closes.</summary>
    public EventChannel? onClosePanel;

    /// <summary>Whether the panel is open.</summary>
    public SharedValue<bool>? isOpen;

    /// <summary>The sound switch.</summary>
    public SharedValue<bool>? AudioStatus;

    /// <summary>The vibration switch.</summary>
    public SharedValue<bool>? VibrationStatus;

    /// <summary>Whether <see cref="HideOnEndScreen"/> hides the pause button.</summary>
    public SharedConstant<bool>? isToHideOnEndScreen;

    /// <summary>Pause button picture while the panel is closed.</summary>
    public Sprite? spritePauseUp;

    /// <summary>Pause button picture while the panel is open.</summary>
    public Sprite? spritePauseDown;

    /// <summary>The pause button's image.</summary>
    public Image? imageButtonPause;

    protected override void Awake()
    {
        // At creation, so every listener sees the stored switches from its first frame on.
        AudioStatus!.Value = Preferences.GetInt(AudioKey, 1) == 1;
        VibrationStatus!.Value = Preferences.GetInt(VibrationKey, 1) == 1;
    }

    /// <summary>The pause button's click: opens or closes the panel.</summary>
    [Wired]
    public void ClickedPauseButton()
    {
        isOpen!.Value = !isOpen.Value;
        imageButtonPause!.Sprite = GetPauseButtonSprite();
        if (isOpen.Value)
            onOpenPanel!.Raise();
        else
            onClosePanel!.Raise();
    }

    /// <summary>Hides the pause button when an end screen shows, if <see cref="isToHideOnEndScreen"/> says so.</summary>
    [Wired]
    public void HideOnEndScreen()
    {
        if (isToHideOnEndScreen!.Value)
            imageButtonPause!.SceneObject.SetActive(false);
    }

    /// <summary>The picture for the panel's state: <see cref="spritePauseDown"/> while open.</summary>
    public Sprite? GetPauseButtonSprite() => isOpen!.Value ? spritePauseDown : spritePauseUp;

    /// <summary>Stores both switches as 1 or 0.</summary>
    [Wired]
    public void Save()
    {
        Preferences.SetInt(AudioKey, AudioStatus!.Value ? 1 : 0);
        Preferences.SetInt(VibrationKey, VibrationStatus!.Value ? 1 : 0);
    }
}
