using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A collision shape on a scene object. It joins the body of the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static. A trigger collider reports overlaps through the
/// trigger hooks and pushes nothing. The centre offset is in the object's local space (scaled with it).
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector3 center;
    [SerializeField] private float friction = 0.6f;
    [SerializeField] private float bounciness;

    // Runtime state owned by the physics world.
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal ulong FirstShapeId;
    internal ulong LastShapeId;
    internal int LayerCache;
    internal bool TriggerCache;
    internal bool Queued;
    internal int QueryStamp;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps (trigger hooks) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
            {
                Log.Error($"{GetType().Name} on '{Name}': refused the non-finite centre {value}.");
                return;
            }
            center = value;
            Changed();
        }
    }

    /// <summary>Friction coefficient, 0 or more (a body with several colliders uses its first solid one's).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"{GetType().Name} on '{Name}': friction must be a finite value of 0 or more, not {value}.");
                return;
            }
            friction = value;
            Changed();
        }
    }

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 1f)
            {
                Log.Error($"{GetType().Name} on '{Name}': bounciness must lie between 0 and 1, not {value}.");
                return;
            }
            bounciness = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static or not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Body is { } link && Shapes.Count > 0)
            {
                var b = link.Body;
                var orientation = b.Orientation;
                var position = b.Position;
                Shapes[0].CalculateBoundingBox(orientation, position, out var box);
                for (var i = 1; i < Shapes.Count; i++)
                {
                    Shapes[i].CalculateBoundingBox(orientation, position, out var more);
                    JBoundingBox.CreateMerged(box, more, out box);
                }
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            return LocalBounds.Transformed(Transform.LocalToWorld);
        }
    }

    protected internal override void OnEnable() => World?.GetModule<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.FindModule<PhysicsWorld>()?.Unregister(this);

    protected internal override void OnValidate() => Changed();

    /// <summary>Tells the physics world that the shape must be rebuilt.</summary>
    private protected void Changed() => World?.FindModule<PhysicsWorld>()?.Invalidate(this);

    /// <summary>
    /// The convex shape, centred on <see cref="Center"/>, at the given (positive) scale; the shape's own
    /// turn in the collider's frame goes to <paramref name="localRotation"/>. Null when the collider has
    /// no convex shape (a static triangle mesh).
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation);

    /// <summary>The box around the shape in the object's local space, unscaled.</summary>
    internal abstract Bounds LocalBounds { get; }
}
