namespace Pinfall.Play;

/// <summary>
/// Invokes <see cref="onBallPass"/> when a ball enters this trigger volume (a gate's sound and
/// buzz), at most once every <see cref="minInterval"/> seconds of game time, so that a crowd of
/// balls pouring through a gate gives a steady patter rather than hundreds of starts in one frame.
/// </summary>
public class BallPassEvent : Component
{
    public float minInterval = 0.06f;
    public AuthoredEvent onBallPass = new();

    [NonSerialized] private float _lastPass = float.NegativeInfinity;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.GetComponent<BallBehaviour>().IsAlive())
            return;
        var now = Time.GameTime;
        if (now - _lastPass < minInterval)
            return;
        _lastPass = now;
        onBallPass?.Invoke();
    }
}
