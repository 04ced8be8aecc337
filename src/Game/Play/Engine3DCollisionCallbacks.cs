/// <summary>
/// Forwards the contact and trigger hooks of its scene object to assignable callbacks, so that another
/// component (a gate pair, say) can react to a volume it does not sit on. An empty callback does nothing.
/// The callbacks are set in code, never authored, and a copy of the object starts with none.
/// </summary>
public class Engine3DCollisionCallbacks : Component
{
    /// <summary>Invoked with the contact when a solid contact begins.</summary>
    public Action<Collision>? CollisionEnterCallback;

    /// <summary>Invoked with the contact every physics step while it lasts.</summary>
    public Action<Collision>? CollisionStayCallback;

    /// <summary>Invoked with the contact when it ends.</summary>
    public Action<Collision>? CollisionExitCallback;

    /// <summary>Invoked with the other collider when it enters the volume.</summary>
    public Action<Collider>? TriggerEnterCallback;

    /// <summary>Invoked with the other collider every physics step while it stays.</summary>
    public Action<Collider>? TriggerStayCallback;

    /// <summary>Invoked with the other collider when it leaves.</summary>
    public Action<Collider>? TriggerExitCallback;

    protected override void OnCollisionEnter(Collision collision) => CollisionEnterCallback?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStayCallback?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => CollisionExitCallback?.Invoke(collision);

    protected override void OnTriggerEnter(Collider other) => TriggerEnterCallback?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStayCallback?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExitCallback?.Invoke(other);
}
