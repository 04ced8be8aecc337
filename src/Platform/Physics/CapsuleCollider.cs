/*
 * Supplies the capsule form of a collider, from a radius, an overall height and an axis. The
 * setters refuse bad values with a logged error, and otherwise store them and call Changed.
 * CreateShape turns the overall height into the cylinder length that Jitter takes and rotates
 * Jitter's y-aligned capsule onto the chosen axis, while LocalBounds gives the matching unscaled
 * box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// A capsule collider: a cylinder with half-sphere caps, <see cref="Height"/> tall overall (caps
/// included), along the local axis given by <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"CapsuleCollider on '{Name}': the radius must be a finite value of 0 or more, not {value}.");
                return;
            }
            radius = value;
            Changed();
        }
    }

    /// <summary>The overall height, caps included; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"CapsuleCollider on '{Name}': the height must be a finite value of 0 or more, not {value}.");
                return;
            }
            height = value;
            Changed();
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"CapsuleCollider on '{Name}': the direction is 0, 1 or 2, not {value}.");
                return;
            }
            direction = value;
            Changed();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation)
    {
        float along, across;
        switch (direction)
        {
            case 0:
                along = scale.X;
                // A capsule's cross-section must stay round, so the larger of the two sideways
                // scales is used for the radius.
                across = MathF.Max(scale.Y, scale.Z);
                // A quarter turn about z lays the y axis along x. It ends up pointing to -x, which
                // makes no difference because both caps are alike.
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                // Any direction other than 0 or 2 counts as y, here and in LocalBounds.
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                localRotation = Quaternion.Identity;
                break;
        }
        var r = radius * across;
        // Length covers the cylinder only, so both caps are taken off. With radius 0.5, height 2
        // and y scale 3 but sideways scale 2, r is 1 and length is 6 - 2 = 4. The floor of 0
        // leaves a sphere when the caps alone exceed the height.
        var length = MathF.Max(0f, height * along - 2f * r);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override Bounds LocalBounds
    {
        get
        {
            // Never shorter than the two caps: height 0.5 with radius 0.5 gives 1, matching the
            // sphere that CreateShape builds.
            var h = MathF.Max(height, 2f * radius);
            var d = 2f * radius;
            var size = direction switch
            {
                0 => new Vector3(h, d, d),
                2 => new Vector3(d, d, h),
                _ => new Vector3(d, h, d),
            };
            return new Bounds(Center, size);
        }
    }
}
