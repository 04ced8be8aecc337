namespace Pinfall.Foundation.Cameras;

/// <summary>
/// Keeps the course ahead in view on slopes: the rig pitches with the course, and the camera riding it
/// would look as steeply down a descent, lifting the flat course beyond behind the top panel. This turns
/// the camera back about its own horizontal axis by <see cref="levelling"/> of the rig's pitch, so its
/// angle to the horizon stays near its authored one. It runs after the rig moves, each frame.
/// </summary>
public class SlopeFraming : Component
{
    /// <summary>The rig the camera rides; its forward direction gives the pitch.</summary>
    public Transform? rig;

    /// <summary>How much of the rig's pitch is undone: 0 none, 1 all (the camera keeps its angle to the horizon).</summary>
    public float levelling = 1f;

    /// <summary>Seconds over which the camera follows a change of pitch (0: at once).</summary>
    public float smoothing = 0.25f;

    private Vector3 _authoredEuler;
    private float _pitch;
    private bool _started;

    /// <summary>The degrees the camera is turned back now (positive: up, against a descent).</summary>
    public float Correction => _pitch * levelling;

    protected override void Awake() => _authoredEuler = Transform.LocalEulerAngles;

    /// <summary>Degrees the direction <paramref name="forward"/> points below the horizon (negative: above).</summary>
    public static float PitchDown(Vector3 forward)
    {
        var length = forward.Length();
        return length > 0f ? MathF.Asin(Math.Clamp(-forward.Y / length, -1f, 1f)) * Mathf.Rad2Deg : 0f;
    }

    protected override void LateUpdate()
    {
        if (!rig.IsAlive())
            return;
        var target = PitchDown(rig.Forward);
        var dt = Time.DeltaTime;
        _pitch = !_started || smoothing <= 0f ? target : _pitch + (target - _pitch) * Math.Min(1f, dt / smoothing);
        _started = true;
        Transform.LocalRotation = Rotation.Euler(_authoredEuler.X - Correction, _authoredEuler.Y, _authoredEuler.Z);
    }
}
