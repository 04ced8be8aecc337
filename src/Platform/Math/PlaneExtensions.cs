using System.Numerics;

namespace Platform;

/// <summary>
/// Plane helpers on <see cref="System.Numerics.Plane"/> (the points p with dot(Normal, p) + D = 0):
/// making one through a point, distances and sides, and ray casts.
/// </summary>
public static class PlaneExtensions
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (normalised; a zero normal gives a degenerate plane).</summary>
    public static Plane Through(Vector3 normal, Vector3 point)
    {
        var n = Vec.Normalized(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Signed distance from the plane to <paramref name="point"/> (positive on the normal's side), for a unit normal.</summary>
    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>True when <paramref name="point"/> lies on the normal's side.</summary>
    public static bool GetSide(this Plane plane, Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

    public static Vector3 ClosestPointOnPlane(this Plane plane, Vector3 point) => point - plane.Normal * plane.GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the plane with <paramref name="ray"/>. True when the ray meets it in front of its origin,
    /// with <paramref name="enter"/> the distance along the ray; false when it is parallel (enter 0) or the
    /// plane lies behind the origin (enter is then the negative distance).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        var denominator = Vector3.Dot(ray.Direction, plane.Normal);
        var numerator = -Vector3.Dot(ray.Origin, plane.Normal) - plane.D;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = numerator / denominator;
        return enter > 0f;
    }
}
