/// <summary>A hole in the course: a trigger volume that swallows the balls that enter it (the ball does the work).</summary>
public class HoleBehaviour : Component, IBallTarget
{
    /// <summary>Does nothing: the ball captures itself.</summary>
    public void OnBallHit(Vector3 ballVelocity)
    {
    }

    /// <summary>Always <see cref="BallTargetType.Hole"/>.</summary>
    public BallTargetType GetTargetType() => BallTargetType.Hole;
}
