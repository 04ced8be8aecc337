/// <summary>
/// Turns a button into an on/off switch bound to a shared boolean. <see cref="Toggle"/> flips the value;
/// the picture follows when <see cref="UpdateSprite"/> runs. Each step whose references are missing is skipped.
/// </summary>
public class ToggleButtonBehaviour : Component
{
    /// <summary>Picture while the bound value is true.</summary>
    public Sprite? onSprite;

    /// <summary>Picture while it is false.</summary>
    public Sprite? offSprite;

    /// <summary>Picture while the button is held (optional).</summary>
    public Sprite? pressedSprite;

    /// <summary>The bound value.</summary>
    public SharedValue<bool>? toggleVariable;

    /// <summary>The button's image; when empty, the image on the same object.</summary>
    public Image? image;

    /// <summary>The button; when empty, the button on the same object.</summary>
    public Button? button;

    protected override void OnValidate() => CacheComponenents();

    protected override void Start()
    {
        CacheComponenents();
        UpdateButton();
        UpdateSprite();
    }

    /// <summary>Inverts the bound value.</summary>
    [Wired]
    public void Toggle()
    {
        if (toggleVariable is not null)
            toggleVariable.Value = !toggleVariable.Value;
    }

    /// <summary>Shows <see cref="onSprite"/> or <see cref="offSprite"/> for the bound value.</summary>
    [Wired]
    public void UpdateSprite()
    {
        if (toggleVariable is not null && image is not null)
            image.Sprite = toggleVariable.Value ? onSprite : offSprite;
    }

    /// <summary>Makes the button swap sprites and show <see cref="pressedSprite"/> while held; its other state sprites stay.</summary>
    public void UpdateButton()
    {
        if (button is null || pressedSprite is null)
            return;
        button.Transition = ButtonTransition.SpriteSwap;
        var state = button.SpriteState;
        state.PressedSprite = pressedSprite;
        button.SpriteState = state;
    }

    /// <summary>Takes the image and the button of the same object where they are not set.</summary>
    public void CacheComponenents()
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
    }
}
