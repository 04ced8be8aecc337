namespace Platform;

/// <summary>A collision shape on a scene object; without a rigidbody above it, it is static.</summary>
public abstract class Collider : Component
{
}
