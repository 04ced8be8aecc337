/// <summary>
/// A ball on the course: pushed once along the rig's forward direction, burst when its lifetime runs
/// out, and the one that tells pins, spikes and holes it hit them. What a hit is worth is authored:
/// each kind of target has its own reaction event.
/// </summary>
public class BallBehaviour : Component
{
    /// <summary>The ball's body; filled from its own object when left empty.</summary>
    public Rigidbody? rigidbody;

    /// <summary>Size of the forward push.</summary>
    public SharedValue<float>? impulseForce;

    /// <summary>Seconds of game time from the ball's first frame to its burst.</summary>
    public SharedValue<float>? ballLifetime;

    /// <summary>The one layer a ball moves to when it enters a hole, so that it falls through the course.</summary>
    public LayerMask fallThroughLayer;

    /// <summary>The burst effect, a child of the ball; it plays on after the ball is gone.</summary>
    public ParticleEffect? explodeParticles;

    /// <summary>Invoked when the ball strikes a pin.</summary>
    public AuthoredEvent onPinInteraction = new();

    /// <summary>Invoked when the ball strikes a spike.</summary>
    public AuthoredEvent onSpikeInteraction = new();

    /// <summary>Invoked when the ball enters a hole.</summary>
    public AuthoredEvent onHoleInteraction = new();

    /// <summary>Where the points a ball scores are shown (optional).</summary>
    public PointsPopupChannel? pointsPopup;

    /// <summary>The hole the ball is falling into; empty until then.</summary>
    public SceneObject? holeFallTarget;

    /// <summary>A pin burst waits this long, so the ball is seen striking it.</summary>
    public const float PinBurstDelay = 0.1f;

    /// <summary>A ball entering a hole is slowed to at most this speed.</summary>
    public const float HoleMaxSpeed = 2f;

    /// <summary>The downward force that pulls a captured ball into its hole.</summary>
    public const float HoleDownForce = 100f;

    protected override void Start() => StartRoutine(Lifetime());

    protected override void FixedUpdate()
    {
        if (!holeFallTarget.IsAlive())
            return;
        var p = holeFallTarget.Transform.InverseTransformPoint(rigidbody!.Position);
        var v = rigidbody.Velocity;
        var z = p.Z > 0f ? (1f - p.Z) * v.Z : v.Z;
        var x = p.X != 0f ? (1f - MathF.Abs(p.X)) * v.X : v.X;
        rigidbody.Velocity = new Vector3(x - p.X, v.Y, z - p.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var target = collision.SceneObject.GetComponent<IBallTarget>();
        if (target is null)
            return;
        target.OnBallHit(rigidbody!.Velocity);
        switch (target.GetTargetType())
        {
            case BallTargetType.Spike:
                onSpikeInteraction.Invoke();
                Explode(0f);
                break;
            case BallTargetType.Pin:
                onPinInteraction.Invoke();
                Explode(PinBurstDelay);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject.GetComponent<IBallTarget>();
        if (target is null)
            return;
        target.OnBallHit(rigidbody!.Velocity);
        if (target.GetTargetType() == BallTargetType.Hole)
            HandleHole(other.SceneObject);
    }

    protected override void OnValidate()
    {
        rigidbody ??= GetComponent<Rigidbody>();
    }

    /// <summary>Shows <paramref name="points"/> where the ball is; the reaction events call it beside the points they add.</summary>
    [Wired]
    public void ShowPoints(float points)
    {
        if (pointsPopup.IsAlive())
            pointsPopup.Raise(new PointsPopup(Transform.Position, points));
    }

    /// <summary>Pushes the ball along <paramref name="direction"/> with an impulse of <see cref="impulseForce"/>.</summary>
    public void MoveForward(Vector3 direction) => rigidbody!.AddForce(direction * impulseForce!.Value, ForceMode.Impulse);

    /// <summary>
    /// Bursts the ball: its burst effect plays and is set free to play on, and the ball is destroyed
    /// <paramref name="delay"/> seconds later. A ball without a burst effect is still destroyed.
    /// </summary>
    public void Explode(float delay)
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
            return;
        if (explodeParticles.IsAlive())
        {
            explodeParticles.Play();
            explodeParticles.Transform.SetParent(null, true);
        }
        Destroy(SceneObject, delay);
    }

    /// <summary>Captures the ball in <paramref name="hole"/>: it drops to the fall-through layer, slows, and is pulled down and toward the hole's centre.</summary>
    public void HandleHole(SceneObject hole)
    {
        SceneObject.Layer = EngineUtilities.LayerMaskToInt(fallThroughLayer);
        var v = rigidbody!.Velocity;
        var speed = v.Length();
        if (speed > HoleMaxSpeed)
            rigidbody.Velocity = v * (HoleMaxSpeed / speed);
        rigidbody.AddForce(new Vector3(0f, -HoleDownForce, 0f), ForceMode.Force);
        holeFallTarget = hole;
        onHoleInteraction.Invoke();
    }

    private System.Collections.IEnumerator Lifetime()
    {
        yield return new WaitForSeconds(ballLifetime!.Value);
        Explode(0f);
    }
}
