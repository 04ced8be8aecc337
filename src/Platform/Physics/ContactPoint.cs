using System.Numerics;

namespace Platform;

/// <summary>One point of a contact, seen from the object that receives it.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>The distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; } = separation;

    public Collider ThisCollider { get; } = thisCollider;
    public Collider OtherCollider { get; } = otherCollider;
}
