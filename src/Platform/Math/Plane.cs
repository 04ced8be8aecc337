using System.Numerics;

namespace Platform;

/// <summary>
/// An infinite plane: the points p with dot(<see cref="Normal"/>, p) + <see cref="Distance"/> = 0.
/// The normal is kept at unit length.
/// </summary>
public readonly struct Plane
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vec.Normalized(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane facing <paramref name="normal"/> at signed <paramref name="distance"/> from the origin.</summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = Vec.Normalized(normal);
        Distance = distance;
    }

    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>Signed distance from the plane to <paramref name="point"/> (positive on the normal's side).</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when <paramref name="point"/> lies on the normal's side.</summary>
    public bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the plane with <paramref name="ray"/>. True when the ray meets it in front of its origin,
    /// with <paramref name="enter"/> the distance along the ray; false when it is parallel (enter 0) or the
    /// plane lies behind the origin (enter is then the negative distance).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var denominator = Vector3.Dot(ray.Direction, Normal);
        var numerator = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = numerator / denominator;
        return enter > 0f;
    }
}
