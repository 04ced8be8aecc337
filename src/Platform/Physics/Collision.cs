using System.Numerics;

namespace Platform;

/// <summary>What a contact hook learns about the other side of a contact.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The scene object hit: the one owning the other body, or the collider's own object when it has none.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
