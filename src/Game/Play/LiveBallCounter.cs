/// <summary>
/// Counts its ball in a <see cref="BallCap"/> while the ball is active: one up when it is enabled, one
/// down when it is disabled or removed. Sits on the ball template; an empty cap counts nothing.
/// </summary>
public class LiveBallCounter : Component
{
    /// <summary>The cap whose live count this ball belongs to.</summary>
    public BallCap? cap;

    private BallCap? _countedIn;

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
