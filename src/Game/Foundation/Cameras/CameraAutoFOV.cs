/// <summary>
/// Fits the main camera's vertical field of view to the screen's shape once, at creation, so that the
/// horizontal field of view of a reference portrait screen stays the same on wider or taller screens.
/// </summary>
public class CameraAutoFOV : Component
{
    public float referenceVerticalFOV = 60f;
    public float referenceAspectRatio = 0.5625f;

    protected override void Awake()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error($"CameraAutoFOV on '{Name}': there is no main camera to fit.");
            return;
        }
        camera.FieldOfView = FitVerticalFov(referenceVerticalFOV, referenceAspectRatio, camera.Aspect);
    }

    /// <summary>The vertical field of view (degrees) that keeps the reference screen's horizontal one at <paramref name="aspect"/>.</summary>
    public static float FitVerticalFov(float referenceVerticalFov, float referenceAspect, float aspect)
    {
        var horizontal = 2f * MathF.Atan(MathF.Tan(referenceVerticalFov * Mathf.Deg2Rad / 2f) * referenceAspect);
        return 2f * MathF.Atan(MathF.Tan(horizontal / 2f) / aspect) * Mathf.Rad2Deg;
    }
}
