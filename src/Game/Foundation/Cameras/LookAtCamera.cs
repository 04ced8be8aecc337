/// <summary>
/// After every frame's updates, turns its object to face the main camera (a zero up hint counts as
/// world up), optionally composed with the rotation it had on its first frame, then with
/// <see cref="additionalRotation"/>.
/// </summary>
public class LookAtCamera : Component
{
    public Vector3 worldUp = Vector3.UnitY;
    public bool KeepOriginalRotation;
    public Vector3 additionalRotation;

    [NonSerialized] public Quaternion _original = Quaternion.Identity;

    protected override void Start() => _original = Transform.Rotation;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        if (worldUp == Vector3.Zero)
            worldUp = Vector3.UnitY;
        Transform.LookAt(camera.Transform.Position, worldUp);
        if (KeepOriginalRotation)
            Transform.Rotation *= _original;
        Transform.Rotation *= Rotation.Euler(additionalRotation);
    }
}
