/// <summary>
/// Watches the camera brain on its object and raises the class-wide <see cref="OnCameraBlendStarted"/>
/// on the frame a blend is first seen and <see cref="OnCameraBlendFinished"/> on the first frame after
/// it. Every instance raises the same two events.
/// </summary>
public class CheckForCameraBlending : Component
{
    /// <summary>Raised when a blend begins; shared by every instance.</summary>
    public static event CameraBlendStarted? OnCameraBlendStarted;

    /// <summary>Raised when a blend ends; shared by every instance.</summary>
    public static event CameraBlendFinished? OnCameraBlendFinished;

    [NonSerialized] public CameraBrain? cameraBrain;
    [NonSerialized] public bool wasBlendingLastFrame;

    protected override void Awake() => cameraBrain = GetComponent<CameraBrain>();

    protected override void Update()
    {
        if (cameraBrain!.IsBlending)
        {
            if (!wasBlendingLastFrame)
                OnCameraBlendStarted?.Invoke();
            wasBlendingLastFrame = true;
        }
        else if (wasBlendingLastFrame)
        {
            OnCameraBlendFinished?.Invoke();
            wasBlendingLastFrame = false;
        }
    }
}
