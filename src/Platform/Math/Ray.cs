using System.Numerics;

namespace Platform;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/>, which is always a unit vector (or zero).</summary>
public struct Ray
{
    private Vector3 _direction;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Vec.Normalized(direction);
    }

    public Vector3 Origin { get; set; }

    /// <summary>The unit direction; setting it normalises the value.</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Vec.Normalized(value);
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
