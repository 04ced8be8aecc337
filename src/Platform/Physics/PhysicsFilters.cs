using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Skips shape pairs whose layers do not collide. Called for every nearby pair in every step, on Jitter's
/// worker threads, so it reads the body's layer when all its colliders share one and reads only.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] _masks = CollideAll();

    /// <summary>Takes the collision matrix of <paramref name="settings"/>; true when it differs from the one held.</summary>
    public bool Load(PhysicsSettings settings)
    {
        var changed = false;
        for (var i = 0; i < _masks.Length; i++)
        {
            var mask = settings.CollisionMask(i);
            changed |= mask != _masks[i];
            _masks[i] = mask;
        }
        return changed;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = LayerOf(proxyA);
        var b = LayerOf(proxyB);
        return a < 0 || b < 0 || (_masks[a] & (1u << b)) != 0;
    }

    private static uint[] CollideAll()
    {
        var masks = new uint[PhysicsSettings.LayerCount];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    private static int LayerOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body)
            return -1;
        return body.Layer >= 0 ? body.Layer : proxy is IColliderShape c ? c.Collider.LayerCache : -1;
    }
}

/// <summary>
/// Turns pairs with a trigger into overlap records (no contact response) and hands every other pair to
/// the mesh-edge filter Jitter uses by default. Runs on Jitter's worker threads.
/// </summary>
internal sealed class ContactFilter(TriggerTracker triggers, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if ((shapeA.RigidBody.Tag is PhysicsBody { HasTrigger: true } || shapeB.RigidBody.Tag is PhysicsBody { HasTrigger: true })
            && shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Collider.TriggerCache || b.Collider.TriggerCache))
        {
            // Negative penetration is a speculative contact, not an overlap.
            if (penetration >= 0f)
                triggers.Record(a.Collider, b.Collider);
            return false;
        }
        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
