/*
 * Answers sphere overlaps and ray casts from the simulation's dynamic tree. Each query first calls
 * Flush, so newly added or changed colliders are seen, but moved transforms count only after
 * SyncTransforms or a step. Both sphere methods go through QuerySphere, which gathers candidates
 * by bounding box and then tests each exactly. Queries share scratch fields (the proxy list, stamp
 * and ray filter values), so two must not run at the same time on one PhysicsWorld.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

// Sphere overlaps and ray casts.
public sealed partial class PhysicsWorld
{
    /// <summary>Appends to <paramref name="results"/> every collider on the layers of <paramref name="layerMask"/> that overlaps the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The list may already hold entries, so the count is the growth and not the final length.
        var before = results.Count;
        QuerySphere(position, radius, layerMask, triggers, results, stopAtFirst: false);
        return results.Count - before;
    }

    /// <summary>True when any collider on the layers of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => QuerySphere(position, radius, layerMask, triggers, null, stopAtFirst: true) > 0;

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>; a collider around the ray's origin is not seen.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!IsFinite(ray.Origin) || ray.Direction == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        Flush();
        // The filter delegate is made once in the constructor and receives only a proxy, so the
        // mask and trigger choice reach it through fields that must be set before the cast.
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(triggers);
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(lambda),
            Normal = normal,
            Distance = lambda,
            Collider = shape.Collider,
        };
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && (_rayMask & (1 << s.Collider.LayerCache)) != 0 && (_rayTriggers || !s.Collider.TriggerCache);

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private int QuerySphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider>? results, bool stopAtFirst)
    {
        // A radius of zero is allowed and tests a single point; bad input counts as no hit.
        if (!IsFinite(position) || !float.IsFinite(radius) || radius < 0f)
            return 0;
        Flush();
        var hitTriggers = HitsTriggers(triggers);
        // A fresh stamp for each query lets a collider with many shapes count once, with no marks
        // to reset afterwards.
        var stamp = ++_queryStamp;
        _proxies.Clear();
        // The box only narrows the search. For radius 2 around the origin, a small shape at (1.9,
        // 1.9, 1.9) is inside the box but about 3.29 away, so Overlaps rejects it.
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        _world.DynamicTree.Query(_proxies, box);
        var found = 0;
        var sphere = new SupportPrimitives.Sphere(radius);
        foreach (var proxy in _proxies)
        {
            if (proxy is not IColliderShape { Collider: var c } || proxy is not RigidBodyShape shape)
                continue;
            if (c.QueryStamp == stamp || (layerMask & (1 << c.LayerCache)) == 0 || (c.TriggerCache && !hitTriggers))
                continue;
            if (!Overlaps(shape, position, radius, sphere))
                continue;
            // Stamped only on a hit, so one triangle that misses does not hide the collider's
            // other triangles.
            c.QueryStamp = stamp;
            found++;
            results?.Add(c);
            if (stopAtFirst)
                break;
        }
        _proxies.Clear();
        return found;
    }

    private static bool Overlaps(RigidBodyShape shape, Vector3 center, float radius, SupportPrimitives.Sphere sphere)
    {
        var body = shape.RigidBody;
        JVector position = body.Position;
        // Place leaves a sphere unwrapped only when it has no real offset, so the body's position
        // is its centre. Squared distances avoid a root, and touching counts: radii 1 and 2
        // overlap up to a squared distance of 9.
        if (shape is SphereShape s)
        {
            var reach = s.Radius + radius;
            return ((Vector3)position - center).LengthSquared() <= reach * reach;
        }
        // The query sphere stands at the origin of this test, so the shape is given its position
        // relative to it.
        JVector relative = (Vector3)position - center;
        var orientation = body.Orientation;
        return NarrowPhase.Overlap(sphere, shape, orientation, relative);
    }
}
