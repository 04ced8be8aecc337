/// <summary>
/// A bowling pin: a ball striking it knocks it along the ball's direction and upward, and the pin
/// leaves the course <see cref="despawnTime"/> seconds after each hit, with a puff of particles.
/// </summary>
public class PinBehaviour : Component, IBallTarget
{
    /// <summary>Seconds of game time from a hit to the pin's removal.</summary>
    public SharedValue<float>? despawnTime;

    /// <summary>Impulse along the ball's direction.</summary>
    public SharedValue<float>? ballCollisionForceMultipler;

    /// <summary>Upward impulse.</summary>
    public SharedValue<float>? ballCollisionUpForceMultipler;

    /// <summary>The puff played when the pin leaves, a child of the pin.</summary>
    public ParticleEffect? despawnParticles;

    /// <summary>The pin's body; filled from its own object when left empty.</summary>
    public Rigidbody? rigidbody;

    protected override void OnValidate() => rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Knocks the pin along the ball's direction and upward, and schedules one more removal.</summary>
    public void OnBallHit(Vector3 ballVelocity)
    {
        var direction = Vec.Normalized(ballVelocity);
        rigidbody!.AddForce(direction * ballCollisionForceMultipler!.Value + Vector3.UnitY * ballCollisionUpForceMultipler!.Value, ForceMode.Impulse);
        Invoke(nameof(Despawn), despawnTime!.Value);
    }

    /// <summary>Always <see cref="BallTargetType.Pin"/>.</summary>
    public BallTargetType GetTargetType() => BallTargetType.Pin;

    /// <summary>Plays the puff, sets it free to play on, and removes the pin.</summary>
    public void Despawn()
    {
        despawnParticles!.Play();
        despawnParticles.Transform.SetParent(null, true);
        Destroy(SceneObject);
    }
}
