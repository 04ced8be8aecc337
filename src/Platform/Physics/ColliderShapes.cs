using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A Jitter shape that knows the collider it was built for (the filters and contacts read it).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>
/// How far ahead of a moving shape the broad phase looks. Jitter grows a shape's box in its tree by the
/// velocity the shape reports times 0.1 to 0.2 s, and follows every pair of grown boxes that meet: at the
/// body's own velocity a crowd of fast balls followed several pairs each with balls metres ahead. The
/// shapes below report a tenth of their body's velocity, so a box reaches about one step ahead (the tree
/// then moves a fast ball's leaf about once a step). Contacts come from the shapes' own boxes, swept by
/// their velocity: they do not change.
/// </summary>
internal static class BroadPhaseLead
{
    public const float VelocityScale = 0.1f;

    public static JVector Of(RigidBody? body) => body is null ? JVector.Zero : body.Velocity * VelocityScale;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}

internal sealed class ColliderHullShape(Collider collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, translation, transformation), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => BroadPhaseLead.Of(RigidBody);
}
