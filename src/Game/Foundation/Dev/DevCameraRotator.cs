/// <summary>
/// A developer tool that spins its object about its own up axis at 120 degrees per second of game
/// time. Keys: Space pauses and resumes the spin, Left and Right set its direction (Right turns
/// clockwise seen from above, as at the start); each notch of the mouse wheel turns the object a
/// further 15 degrees.
/// </summary>
public class DevCameraRotator : Component
{
    private const float DegreesPerSecond = 120f;
    private const float DegreesPerNotch = 15f;

    private float _direction = 1f;
    private bool _paused;

    protected override void Update()
    {
        if (Input.GetKeyDown("Space"))
            _paused = !_paused;
        if (Input.GetKeyDown("Left"))
            _direction = -1f;
        if (Input.GetKeyDown("Right"))
            _direction = 1f;
        var degrees = Input.MouseWheel * DegreesPerNotch;
        if (!_paused)
            degrees += DegreesPerSecond * _direction * Time.DeltaTime;
        if (degrees != 0f)
            Transform.Rotation *= Rotation.Euler(0f, degrees, 0f);
    }
}
