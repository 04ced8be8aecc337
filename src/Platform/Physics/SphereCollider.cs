/*
 * Keeps an unscaled radius, vetted on assignment, and builds a Jitter sphere from it for a given
 * scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // NaN is not below 0, so only the finite test stops it; a refused value leaves the
            // radius unchanged and skips Changed().
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"SphereCollider on '{Name}': the radius must be a finite value of 0 or more, not {value}.");
                return;
            }
            radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        // Radius 0.5 at scale (1, 3, 2) gives 1.5.
        return new ColliderSphereShape(this, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    /// <summary>
    /// Ignores scale; radius 0.5 spans 1 per axis.
    /// </summary>
    internal override Bounds LocalBounds => new(Center, new Vector3(radius * 2f));
}
