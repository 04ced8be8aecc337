using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// One Jitter body and what drives it: a <see cref="Rigidbody"/> with the colliders that joined it,
/// or a single static collider. The body sits at the driving transform's pose shifted by
/// <see cref="Origin"/> (the centre of mass of a rigid body, the shape's centre of a static one).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld module, JBody body, Rigidbody? owner, Transform transform)
    {
        Module = module;
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
    }

    public PhysicsWorld Module { get; }
    public JBody Body { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The transform the body follows and writes back to.</summary>
    public Transform Transform { get; }

    /// <summary>Colliders on this body, in creation order.</summary>
    public readonly List<Collider> Colliders = [];

    /// <summary>The layer all its colliders share, or -1 when they differ (the layer filter then asks each shape).</summary>
    public int Layer = -1;

    /// <summary>True when one of its colliders is a trigger.</summary>
    public bool HasTrigger;

    /// <summary>Body origin relative to the transform's origin, in the transform's rotated frame (world units).</summary>
    public Vector3 Origin;

    public int SeenPoseVersion;
    public Vector3 SeenScale;
    public JVector WrittenPosition;
    public JQuaternion WrittenOrientation;

    public Vector3 PendingForce;
    public Vector3 PendingAcceleration;
    public Vector3 PendingTorque;
    public Vector3 PendingAngularAcceleration;
    public bool HasPending;

    /// <summary>Fell below the course: asleep for good until moved back by its transform.</summary>
    public bool Fallen;
    public bool QueuedRebuild;
    public bool Removed;
    public int Index;

    /// <summary>The object that contacts report: the body's owner, or the static collider's object.</summary>
    public SceneObject HitObject => Transform.SceneObject;

    /// <summary>True when velocity writes and forces act on the body.</summary>
    public bool AcceptsMotion => !Fallen && !Removed && Body.MotionType == MotionType.Dynamic;

    /// <summary>The driving transform's position implied by the body's pose.</summary>
    public Vector3 ObjectPosition
    {
        get
        {
            Quaternion q = Body.Orientation;
            return (Vector3)Body.Position - Vector3.Transform(Origin, q);
        }
    }

    /// <summary>Recomputes <see cref="Layer"/> and <see cref="HasTrigger"/> from the colliders' cached values.</summary>
    public void RefreshFlags()
    {
        var layer = -1;
        var trigger = false;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            trigger |= c.TriggerCache;
            layer = i == 0 ? c.LayerCache : layer == c.LayerCache ? layer : -1;
        }
        Layer = layer;
        HasTrigger = trigger;
    }

    /// <summary>The collider owning the shape with this id.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        var colliders = Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (shapeId >= c.FirstShapeId && shapeId <= c.LastShapeId && c.Shapes.Count > 0)
                return c;
        }
        return null;
    }

    /// <summary>Puts the body at the pose implied by the transform's pose.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        JVector p = position + Vector3.Transform(Origin, rotation);
        JQuaternion q = rotation;
        Body.Position = p;
        Body.Orientation = q;
        WrittenPosition = Body.Position;
        WrittenOrientation = Body.Orientation;
    }

    /// <summary>Moves the transform to the body's pose and remembers the version, so the move is not taken for a teleport.</summary>
    public void WriteTransform(in JVector position, in JQuaternion orientation)
    {
        var t = Transform;
        Quaternion rotation = orientation;
        Vector3 world = position;
        if (Origin != Vector3.Zero)
            world -= Vector3.Transform(Origin, rotation);
        var parent = t.Parent;
        if (parent is null)
            t.SetLocalPositionAndRotation(world, rotation);
        else
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(world), Quaternion.Inverse(parent.Rotation) * rotation);
        SeenPoseVersion = t.PoseVersion;
    }
}
