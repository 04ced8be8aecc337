/// <summary>Something on the course that reacts when a ball hits it: a pin, a hole or a spike.</summary>
public interface IBallTarget
{
    /// <summary>Called with the ball's velocity at the moment it hits.</summary>
    void OnBallHit(Vector3 ballVelocity);

    /// <summary>What kind of target this is, which decides what the ball does next.</summary>
    BallTargetType GetTargetType();
}
