/// <summary>
/// A bowling pin: a ball striking it knocks it along the ball's direction and upward, and the pin
/// leaves the course <see cref="despawnTime"/> seconds after each hit, with a puff of particles. A pin
/// that falls into water sinks: it drops through everything and is gone <see cref="SinkSeconds"/> later.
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

    /// <summary>Raised the first time a ball strikes this pin (optional): the camera's big-strike shake counts these.</summary>
    public EventChannel? onKnocked;

    /// <summary>The layer a sinking pin moves to, which collides with nothing.</summary>
    public LayerMask sinkLayer;

    /// <summary>Seconds a pin takes to sink out of sight before it is removed.</summary>
    public const float SinkSeconds = 0.6f;

    private bool _knocked;
    private bool _sinking;

    /// <summary>True once the pin has fallen into water.</summary>
    public bool IsSinking => _sinking;

    protected override void OnValidate() => rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Knocks the pin along the ball's direction and upward, and schedules one more removal.</summary>
    public void OnBallHit(Vector3 ballVelocity)
    {
        var direction = Vec.Normalized(ballVelocity);
        rigidbody!.AddForce(direction * ballCollisionForceMultipler!.Value + Vector3.UnitY * ballCollisionUpForceMultipler!.Value, ForceMode.Impulse);
        Invoke(nameof(Despawn), despawnTime!.Value);
        if (_knocked)
            return;
        _knocked = true;
        if (onKnocked.IsAlive())
            onKnocked.Raise();
    }

    /// <summary>Lets the pin sink: it falls through the course, slowed as by water, and is removed after <see cref="SinkSeconds"/>.</summary>
    public void Sink()
    {
        if (_sinking || IsDestroyed)
            return;
        _sinking = true;
        if (sinkLayer.Value != 0)
            SceneObject.Layer = EngineUtilities.LayerMaskToInt(sinkLayer);
        rigidbody!.Velocity *= 0.3f;
        Destroy(SceneObject, SinkSeconds);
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
