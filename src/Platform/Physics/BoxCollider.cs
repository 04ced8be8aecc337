/*
 * Supplies the box form of a collider: the Size setter checks and stores the extents, then calls
 * Changed so that the physics world learns the shape built by CreateShape is out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A box collider of <see cref="Size"/> in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;

    /// <summary>The full size along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // Zero is accepted. A refused value leaves the old size in place and does not
            // invalidate the shape.
            if (!PhysicsWorld.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                Log.Error($"BoxCollider on '{Name}': the size must be finite and not negative, not {value}.");
                return;
            }
            size = value;
            Changed();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        return new ColliderBoxShape(this, size * scale);
    }

    /// <summary>
    /// Unscaled, because Collider.Bounds applies the object's LocalToWorld to this box.
    /// </summary>
    internal override Bounds LocalBounds => new(Center, size);
}
