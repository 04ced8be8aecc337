/// <summary>
/// Covers and uncovers the screen by fading the alpha of a full-screen image with a tween; red, green
/// and blue stay as authored. Every fade goes through <see cref="StartFade"/>; "default" durations are
/// read from <see cref="fadeDuration"/> when each fade starts. A new fade does not stop a running one.
/// </summary>
public class FadeManager : Component
{
    /// <summary>Alpha at the end of a fade in: the scene is visible.</summary>
    public const float FadeInValue = 0f;

    /// <summary>Alpha at the end of a fade out: the screen is covered.</summary>
    public const float FadeOutValue = 1f;

    /// <summary>The most recently created fade manager.</summary>
    public static FadeManager? Instance;

    /// <summary>The full-screen image whose alpha is faded.</summary>
    public Image? fadeImage;

    /// <summary>When true, the image is made fully opaque on the first frame.</summary>
    public bool startFaded;

    /// <summary>Default duration in seconds of one fade.</summary>
    public ValueRef<float> fadeDuration = new(0.5f);

    /// <summary>Easing of every fade.</summary>
    public Ease fadeEaseType = Ease.Linear;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (startFaded)
            fadeImage!.Alpha = FadeOutValue;
    }

    /// <summary>Fades to 1 over the default duration.</summary>
    public void FadeOut() => StartFade(FadeOutValue, fadeDuration.Value, null);

    /// <summary>Fades to 1 over <paramref name="time"/> seconds.</summary>
    public void FadeOut(float time) => StartFade(FadeOutValue, time, null);

    /// <summary>Fades to 1 over the default duration, then raises <paramref name="eventFadeOver"/> (required).</summary>
    public void FadeOut(EventChannel eventFadeOver)
    {
        ArgumentNullException.ThrowIfNull(eventFadeOver);
        StartFade(FadeOutValue, fadeDuration.Value, eventFadeOver.Raise);
    }

    /// <summary>Fades to 1 over the default duration, then invokes <paramref name="callback"/> if given.</summary>
    public void FadeOut(Action? callback) => StartFade(FadeOutValue, fadeDuration.Value, callback);

    /// <summary>Fades to 1 over <paramref name="time"/>, then invokes <paramref name="callback"/> if given.</summary>
    public void FadeOut(float time, Action? callback) => StartFade(FadeOutValue, time, callback);

    /// <summary>Fades to 0 over the default duration.</summary>
    public void FadeIn() => StartFade(FadeInValue, fadeDuration.Value, null);

    /// <summary>Fades to 0 over <paramref name="time"/> seconds.</summary>
    public void FadeIn(float time) => StartFade(FadeInValue, time, null);

    /// <summary>Fades to 0 over the default duration, then raises <paramref name="eventFadeOver"/> (required).</summary>
    public void FadeIn(EventChannel eventFadeOver)
    {
        ArgumentNullException.ThrowIfNull(eventFadeOver);
        StartFade(FadeInValue, fadeDuration.Value, eventFadeOver.Raise);
    }

    /// <summary>Fades to 0 over the default duration, then invokes <paramref name="callback"/> if given.</summary>
    public void FadeIn(Action? callback) => StartFade(FadeInValue, fadeDuration.Value, callback);

    /// <summary>Fades to 0 over <paramref name="time"/>, then invokes <paramref name="callback"/> if given.</summary>
    public void FadeIn(float time, Action? callback) => StartFade(FadeInValue, time, callback);

    /// <summary>Fades to 0 over <paramref name="time"/>, then raises <paramref name="eventFadeOver"/> (required) and after it invokes <paramref name="callback"/> if given.</summary>
    public void FadeIn(float time, EventChannel eventFadeOver, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(eventFadeOver);
        StartFade(FadeInValue, time, () =>
        {
            eventFadeOver.Raise();
            callback?.Invoke();
        });
    }

    /// <summary>Fades out over the default duration; when covered, fades in over the default duration.</summary>
    public void FadeComplete() => FadeOut(() => FadeIn());

    /// <summary>Fades to 1 over <paramref name="time"/>; when covered, fades to 0 over <paramref name="time"/>.</summary>
    public void FadeComplete(float time) => StartFade(FadeOutValue, time, () => FadeIn(time));

    /// <summary>Fades to 1; while covered raises <paramref name="eventWhileTransition"/> (required), then fades back to 0.</summary>
    public void FadeCompleteWithEventBetween(EventChannel eventWhileTransition)
    {
        ArgumentNullException.ThrowIfNull(eventWhileTransition);
        FadeCompleteWithEventBetween(eventWhileTransition.Raise);
    }

    /// <summary>Fades to 1; while covered invokes <paramref name="callbackWhileTransition"/> if given, then fades back to 0.</summary>
    public void FadeCompleteWithEventBetween(Action? callbackWhileTransition) => FadeOut(() =>
    {
        callbackWhileTransition?.Invoke();
        // Read after the callback, so a change it makes to the default duration applies here.
        FadeIn();
    });

    /// <summary>Fades to 1 over <paramref name="time"/>; while covered raises the channel (required), then fades to 0 over <paramref name="time"/>.</summary>
    public void FadeCompleteWithEventBetween(float time, EventChannel eventWhileTransition)
    {
        ArgumentNullException.ThrowIfNull(eventWhileTransition);
        FadeCompleteWithEventBetween(time, eventWhileTransition.Raise);
    }

    /// <summary>Fades to 1 over <paramref name="time"/>; while covered invokes the callback if given, then fades to 0 over <paramref name="time"/>.</summary>
    public void FadeCompleteWithEventBetween(float time, Action? callbackWhileTransition) => StartFade(FadeOutValue, time, () =>
    {
        callbackWhileTransition?.Invoke();
        FadeIn(time);
    });

    /// <summary>Fades to 1, then to 0 (default durations), then raises <paramref name="eventAfterTransition"/> (required).</summary>
    public void FadeCompleteWithEventAfter(EventChannel eventAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(eventAfterTransition);
        FadeCompleteWithEventAfter(eventAfterTransition.Raise);
    }

    /// <summary>Fades to 1, then to 0 (default durations), then invokes <paramref name="callbackAfterTransition"/> (required).</summary>
    public void FadeCompleteWithEventAfter(Action callbackAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(callbackAfterTransition);
        FadeOut(() => FadeIn(callbackAfterTransition));
    }

    /// <summary>Fades to 1 over <paramref name="time"/>, then to 0 over <paramref name="time"/>, then raises the channel (required).</summary>
    public void FadeCompleteWithEventAfter(float time, EventChannel eventAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(eventAfterTransition);
        FadeCompleteWithEventAfter(time, eventAfterTransition.Raise);
    }

    /// <summary>Fades to 1 over <paramref name="time"/>, then to 0 over <paramref name="time"/>, then invokes the callback (required).</summary>
    public void FadeCompleteWithEventAfter(float time, Action callbackAfterTransition)
    {
        ArgumentNullException.ThrowIfNull(callbackAfterTransition);
        StartFade(FadeOutValue, time, () => StartFade(FadeInValue, time, callbackAfterTransition));
    }

    /// <summary>
    /// The core step of every fade: tweens the image's alpha from where it is to <paramref name="targetValue"/>
    /// over <paramref name="time"/> seconds with <see cref="fadeEaseType"/>, then invokes <paramref name="callback"/> if given.
    /// </summary>
    public void StartFade(float targetValue, float time, Action? callback)
    {
        var tween = fadeImage!.TweenAlpha(targetValue, time).SetEase(fadeEaseType);
        if (callback is not null)
            tween.OnComplete(callback);
    }
}
