using System.Numerics;

namespace Platform;

/// <summary>
/// The capsule of a walking character: <see cref="Radius"/>, overall <see cref="Height"/> (caps
/// included) along the object's up axis, and a <see cref="Center"/> offset in the object's local space.
/// It holds the shape for capsule casts; it does not join the physics simulation.
/// </summary>
public sealed class CharacterController : Component
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private Vector3 center;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>The overall height, caps included.</summary>
    public float Height
    {
        get => height;
        set => height = value;
    }

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }
}
