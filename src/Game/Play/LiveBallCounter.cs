namespace Pinfall.Play;

/// <summary>
/// Counts its ball in a <see cref="BallCap"/> while the ball is active: one up when it is enabled, one
/// down when it is disabled or removed. Sits on the ball template; it counts in the world's shared cap when there
/// is one, else in <see cref="cap"/> (an empty one counts nothing).
/// </summary>
public class LiveBallCounter : Component
{
    /// <summary>The cap whose live count this ball belongs to.</summary>
    public BallCap? cap;

    private BallCap? _countedIn;

    protected override void Awake() => cap = BallCap.Shared(World, cap);

    protected override void OnEnable()
    {
        if (!cap.IsAlive())
            return;
        _countedIn = cap;
        cap.Add();
    }

    protected override void OnDisable()
    {
        _countedIn?.Remove();
        _countedIn = null;
    }
}
