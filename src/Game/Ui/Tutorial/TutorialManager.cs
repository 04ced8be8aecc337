/// <summary>
/// Plays a <see cref="TutorialType"/> flip-book on an image with a caption until it is hidden. It runs
/// on game time, so the hint freezes while the game is paused. Whether it plays is the own active flag
/// of the image's object.
/// </summary>
public class TutorialManager : Component
{
    /// <summary>Tint given to the image and to the caption.</summary>
    public Color tutorialColor = Color.White;

    /// <summary>Playing speed; 2 plays twice as fast.</summary>
    public SharedValue<float>? speedMultiplier;

    /// <summary>Whether the caption is shown.</summary>
    public SharedValue<bool>? isToShowTutorialText;

    /// <summary>The animation to play.</summary>
    public TutorialType? tutorialType;

    /// <summary>Shows the pictures.</summary>
    public Image? image;

    /// <summary>Shows the caption; its parent object is shown and hidden with the caption.</summary>
    public TextLabel? tutorialTextUI;

    /// <summary>The caption last taken from the asset.</summary>
    public string tutorialDescription = "";

    /// <summary>Seconds (before the speed multiplier) left for the current picture.</summary>
    public float tempTimeFrame;

    /// <summary>The current picture.</summary>
    public Sprite? tempSprite;

    protected override void Update()
    {
        if (!image!.SceneObject.ActiveSelf)
            return;
        tempTimeFrame -= Time.DeltaTime * speedMultiplier!.Value;
        // The next picture gets its full time; an overshoot is not carried over.
        if (tempTimeFrame <= 0f)
            NextPicture();
    }

    /// <summary>Shows the hint from its first picture.</summary>
    [Wired]
    public void Show()
    {
        tutorialType!.Reset();
        NextPicture();
        image!.SceneObject.SetActive(true);
    }

    /// <summary>Hides the picture and the caption.</summary>
    [Wired]
    public void Hide()
    {
        image!.SceneObject.SetActive(false);
        CaptionParent().SetActive(false);
    }

    private void NextPicture()
    {
        tutorialType!.GetSprite(out var sprite, out tempTimeFrame, out tutorialDescription);
        tempSprite = sprite;
        image!.Sprite = tempSprite;
        tutorialTextUI!.Text = tutorialDescription;
        image.Color = tutorialColor;
        tutorialTextUI.Color = tutorialColor;
        image.SetNativeSize();
        CaptionParent().SetActive(isToShowTutorialText!.Value);
    }

    private SceneObject CaptionParent() => tutorialTextUI!.Transform.Parent!.SceneObject;
}
