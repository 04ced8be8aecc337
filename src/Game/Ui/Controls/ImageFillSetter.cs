/// <summary>Sets the fill amount of a filled image to a value divided by <see cref="scaleFactor"/>, with or without a short tween.</summary>
public class ImageFillSetter : Component
{
    /// <summary>The filled image; when empty at validation, the image on the same object.</summary>
    public Image? image;

    /// <summary>Divisor between the values given and the fill amount.</summary>
    public float scaleFactor = 1f;

    /// <summary>Duration of the fill tween in seconds.</summary>
    public float fillDuration = 0.25f;

    protected override void OnValidate()
    {
        if (image is null)
            image = GetComponent<Image>();
    }

    /// <summary>Stops the image's running tweens and tweens the fill from where it is to <paramref name="fillAmount"/> / <see cref="scaleFactor"/>.</summary>
    public void SetFill(float fillAmount)
    {
        var filled = image!;
        filled.KillTweens();
        filled.TweenFillAmount(fillAmount / scaleFactor, fillDuration);
    }

    /// <summary>Sets the fill at once; a running tween keeps driving it until it ends.</summary>
    public void SetFillNoTween(float fillAmount) => image!.FillAmount = fillAmount / scaleFactor;
}
