using System.Numerics;

namespace Platform;

/// <summary>
/// Puts its scene object under physics: colliders on the object and on its children join this body.
/// Velocities are those of the centre of mass, in world units (angular: radians per second). A
/// kinematic body is moved only by its transform and pushes dynamic bodies without being pushed.
/// Non-finite values given to the body are refused with an error and the body keeps its state.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private CollisionDetectionMode collisionDetection;

    internal PhysicsBody? Body;

    /// <summary>The mass, more than 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Refuse("mass", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            mass = value;
            Body?.Module.OnMassChanged(Body);
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse("drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            drag = value;
            Body?.Module.OnDampingChanged(Body);
        }
    }

    /// <summary>Angular damping per second (0: none).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse("angular drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            angularDrag = value;
            Body?.Module.OnDampingChanged(Body);
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } b)
            {
                b.Body.AffectedByGravity = value;
                // Jitter queues a step's gravity ahead; without this the body would still fall for one step.
                if (!value)
                    b.Body.Data.DeltaVelocity = Jitter2.LinearMath.JVector.Zero;
            }
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and moves only with its transform; switchable at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            Body?.Module.OnKinematicChanged(Body);
        }
    }

    /// <summary>Continuous detection keeps small fast bodies from passing through thin walls.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (Body is { } b)
                b.Body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>The velocity of the centre of mass. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body?.Body.Velocity ?? Vector3.Zero;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                Refuse("velocity", value.ToString());
                return;
            }
            if (Body is { } b && b.AcceptsMotion)
                b.Body.Velocity = value;
        }
    }

    /// <summary>The angular velocity in radians per second (axis × rate). Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Body.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                Refuse("angular velocity", value.ToString());
                return;
            }
            if (Body is { } b && b.AcceptsMotion)
                b.Body.AngularVelocity = value;
        }
    }

    /// <summary>The position of the body's object (its transform's world position); setting it moves both at once.</summary>
    public Vector3 Position
    {
        get => Body?.ObjectPosition ?? Transform.Position;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                Refuse("position", value.ToString());
                return;
            }
            Transform.Position = value;
            Body?.Module.SyncBody(Body);
        }
    }

    /// <summary>The rotation of the body (its transform's world rotation); setting it turns both at once.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? b.Body.Orientation : Transform.Rotation;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                Refuse("rotation", value.ToString());
                return;
            }
            Transform.Rotation = value;
            Body?.Module.SyncBody(Body);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is not { } b)
                return Transform.Position;
            b.Module.Flush();
            return b.Body.Position;
        }
    }

    /// <summary>True while the body is not simulated: it fell out of the course, or it rests in a world that allows sleeping.</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    /// <summary>Puts the body to sleep at the next physics step, where the world allows sleeping (<see cref="PhysicsWorld.AllowSleeping"/>).</summary>
    public void Sleep() => Body?.Body.SetActivationState(false);

    /// <summary>Wakes the body at the next physics step (a body that fell out of the course stays asleep).</summary>
    public void WakeUp()
    {
        if (Body is { Fallen: false } b)
            b.Body.SetActivationState(true);
    }

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act during
    /// the next physics step; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/>
    /// change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(force))
        {
            Refuse("force", force.ToString());
            return;
        }
        if (Body is { } b && b.AcceptsMotion)
            b.Module.AddForce(b, force, mode, angular: false);
    }

    /// <summary>Adds a torque (world axes), in the same modes as <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(torque))
        {
            Refuse("torque", torque.ToString());
            return;
        }
        if (Body is { } b && b.AcceptsMotion)
            b.Module.AddForce(b, torque, mode, angular: true);
    }

    protected internal override void OnEnable() => World?.GetModule<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.FindModule<PhysicsWorld>()?.Unregister(this);

    protected internal override void OnValidate()
    {
        if (Body is { } b)
            b.Module.OnValidated(b);
    }

    private void Refuse(string what, string value)
        => (World?.Log ?? Log.Current).Error($"Rigidbody on '{SafeName()}': refused the {what} {value}; the body keeps its last good state.");

    private string SafeName() => IsDestroyed ? Name : SceneObject.Path;
}
