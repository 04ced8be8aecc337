/// <summary>Shakes its object's position with a tween; a new shake first snaps a running one to its end, so shakes never stack.</summary>
public class CameraShake : Component
{
    public float shakeDuration;
    public Ease shakeEase;
    public Vector3 shakeStrenght;
    public int vibrato;
    public float randomness;

    /// <summary>Completes the running tweens of this transform, then starts a fading position shake.</summary>
    [Wired]
    public void Shake()
    {
        Transform.CompleteTweens();
        Transform.ShakePosition(shakeDuration, shakeStrenght, vibrato, randomness, snapping: false, fadeOut: true).SetEase(shakeEase);
    }
}
