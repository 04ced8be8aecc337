/// <summary>A spike: a solid obstacle that bursts every ball striking it (the ball does the work).</summary>
public class SpikeBehaviour : Component, IBallTarget
{
    /// <summary>Does nothing: the ball bursts itself.</summary>
    public void OnBallHit(Vector3 ballVelocity)
    {
    }

    /// <summary>Always <see cref="BallTargetType.Spike"/>.</summary>
    public BallTargetType GetTargetType() => BallTargetType.Spike;
}
