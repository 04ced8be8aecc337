using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>Skips shape pairs whose layers do not collide. Runs on Jitter's worker threads; reads only.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] _masks = new uint[PhysicsSettings.LayerCount];

    public void Load(PhysicsSettings settings)
    {
        for (var i = 0; i < _masks.Length; i++)
            _masks[i] = settings.CollisionMask(i);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        return (_masks[a.Collider.LayerCache] & (1u << b.Collider.LayerCache)) != 0;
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
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Collider.TriggerCache || b.Collider.TriggerCache))
        {
            // Negative penetration is a speculative contact, not an overlap.
            if (penetration >= 0f)
                triggers.Record(a.Collider, b.Collider);
            return false;
        }
        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
