using System.Collections;
using Platform;

/// <summary>
/// Caps the speed of the rigid body on its object at every physics step. The cap can be replaced for
/// good or for a while; a temporary cap goes back to the initial one after a time in real seconds,
/// also while the game is paused. The operations are for the authored wiring.
/// </summary>
public class RigidbodyVelocityLimiter : Component
{
    /// <summary>The authored cap, world units per second.</summary>
    public float maxVelocity = 100f;

    /// <summary>The body to limit; filled with the object's own when the authored values are edited and it is empty.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The cap in force.</summary>
    public float currMaxVelocity;

    /// <summary>The cap to go back to.</summary>
    public float initialSpeedLimit;

    /// <summary>The pending restore of a temporary cap.</summary>
    [NonSerialized] public Routine? tempVelocityCoroutine;

    protected override void Awake()
    {
        currMaxVelocity = maxVelocity;
        initialSpeedLimit = maxVelocity;
    }

    protected override void OnValidate()
    {
        if (!rigidbody.IsAlive())
            rigidbody = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!rigidbody.IsAlive())
            return;
        var velocity = rigidbody.Velocity;
        if (velocity.Length() > currMaxVelocity)
            rigidbody.Velocity = Vec.Normalized(velocity) * currMaxVelocity;
    }

    /// <summary>Replaces the cap; a pending restore is left running.</summary>
    public void OverrideMaxVelocity(float newMax) => currMaxVelocity = newMax;

    /// <summary>Replaces the cap for <paramref name="duration"/> real seconds from this call, cancelling an earlier pending restore.</summary>
    public void TemporarilyOverrideMaxVelocity(float newMax, float duration)
    {
        currMaxVelocity = newMax;
        if (tempVelocityCoroutine is not null)
            StopRoutine(tempVelocityCoroutine);
        tempVelocityCoroutine = StartRoutine(RestoreAfter(duration));
    }

    /// <summary>Goes back to the initial cap; a pending restore is left running.</summary>
    public void RestoreInitialLimit() => currMaxVelocity = initialSpeedLimit;

    private IEnumerator RestoreAfter(float duration)
    {
        yield return new WaitForSecondsRealtime(duration);
        RestoreInitialLimit();
    }
}
