using System.Collections;

namespace Varnel.Managers;

/// <summary>
/// Covers and uncovers the screen by driving the "_Progress" of a full-screen image's material along
/// <see cref="transition"/>, frame by frame (1 is covered, 0 uncovered). The end of a covering fade
/// raises <see cref="fadeCompleted"/>; the wiring can park the level loader until then. The component is
/// enabled only while it fades.
/// </summary>
public class FadeManagerBehaviour : Component
{
    /// <summary>The name of the float the fade shader reads.</summary>
    public const string ProgressProperty = "_Progress";

    /// <summary>Given to the image at creation; its shader reads "_Progress".</summary>
    public Material? fadeMaterial;

    /// <summary>Maps elapsed fade time to progress; the time of its last key is the fade's length.</summary>
    public AnimationCurve transition = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);

    /// <summary>Multiplies the frame time while fading.</summary>
    public SharedConstant<float>? timeScale;

    /// <summary>Raised when a covering fade ends; replaced by every start operation.</summary>
    public EventChannel? fadeCompleted;

    /// <summary>True while the screen is covered from the start and no covering fade has been asked for yet.</summary>
    public SharedValue<bool>? startFaded;

    /// <summary>The image found at creation.</summary>
    public Image? image;

    /// <summary>Direction of the running fade (true: the cover comes in).</summary>
    public bool fadeIn;

    /// <summary>Elapsed fade time in seconds.</summary>
    public float time;

    protected override void Awake()
    {
        image = GetComponentInChildren<Image>();
        image!.Material = fadeMaterial;
        if (!startFaded!.Value)
            image.SceneObject.SetActive(false);
        else
        {
            fadeMaterial!.SetFloat(ProgressProperty, 1f);
            image.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        var length = LastKeyTime();
        time = MathF.Min(time + Time.DeltaTime * timeScale!.Value, length);
        var v = transition.Evaluate(time);
        image!.Material!.SetFloat(ProgressProperty, fadeIn ? v : 1f - v);
        if (time != 0f && time != length)
            return;
        Enabled = false;
        if (fadeIn)
            fadeCompleted!.Raise();
        else
            image.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The material is the shared asset: the screen stays uncovered after the fade is gone.
        image?.Material?.SetFloat(ProgressProperty, 0f);
    }

    /// <summary>Brings the cover in, then raises <paramref name="onComplete"/>.</summary>
    [Wired]
    public void StartFadeIn(EventChannel onComplete)
    {
        fadeCompleted = onComplete;
        StartFade(true);
    }

    /// <summary>Takes the cover away; the end of a fade out raises nothing.</summary>
    [Wired]
    public void StartFadeOut(EventChannel onComplete)
    {
        fadeCompleted = onComplete;
        StartFade(false);
    }

    /// <summary>
    /// Starts a fade in the given direction from time 0. A fade in from a covered start only waits a
    /// frame and raises <see cref="fadeCompleted"/>, since the screen is covered already.
    /// </summary>
    public void StartFade(bool fadeIn)
    {
        if (startFaded!.Value && fadeIn)
        {
            startFaded.Value = false;
            StartRoutine(RaiseNextFrame());
            return;
        }
        this.fadeIn = fadeIn;
        Enabled = true;
        image!.SceneObject.SetActive(true);
        time = 0f;
    }

    private IEnumerator RaiseNextFrame()
    {
        yield return new WaitForSeconds(0f);
        // The channel stored when the wait ends, which a later start operation may have replaced.
        fadeCompleted!.Raise();
    }

    private float LastKeyTime() => transition.Length == 0 ? 0f : transition[transition.Length - 1].Time;
}
