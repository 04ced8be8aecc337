using System.Numerics;

namespace Platform;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (kept at unit length).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vec.Normalized(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>The unit direction (zero when the ray was made with a zero direction).</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => FormattableString.Invariant($"Ray(origin {Origin}, direction {Direction})");
}
