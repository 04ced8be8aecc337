namespace Varnel;

/// <summary>
/// Moves a button's caption down and sideways while the button is held, so the caption looks pressed.
/// <see cref="Down"/> and <see cref="Up"/> are wired to the button's pointer events; a button that is
/// not interactable never moves its caption.
/// </summary>
public class ButtonPressedDisplacement : Component
{
    /// <summary>Sideways displacement of the caption while pressed, in the caption's local units.</summary>
    public int offsetX;

    /// <summary>Downward displacement of the caption while pressed.</summary>
    public int offsetY = 4;

    /// <summary>The caption to move.</summary>
    public RectTransform? textRect;

    /// <summary>The caption's rest position (local), taken on the first frame.</summary>
    public Vector3 pos;

    /// <summary>The button on the same object, taken on the first frame.</summary>
    public Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        pos = textRect!.LocalPosition;
    }

    /// <summary>Moves the caption to its pressed place.</summary>
    [Wired]
    public void Down()
    {
        if (button!.Interactable)
            textRect!.LocalPosition = new Vector3(pos.X + offsetX, pos.Y - offsetY, pos.Z);
    }

    /// <summary>Puts the caption back at rest.</summary>
    [Wired]
    public void Up()
    {
        if (button!.Interactable)
            textRect!.LocalPosition = pos;
    }
}
