using System.Numerics;

namespace Platform;

/// <summary>Ray casts against <see cref="Plane"/> (a plane n·p + d = 0) and a plane made from a normal and a point.</summary>
public static class PlaneExtensions
{
    extension(Plane)
    {
        /// <summary>The plane with normal <paramref name="normal"/> (normalised) through <paramref name="point"/>.</summary>
        public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
        {
            var n = Vec.Normalized(normal);
            return new Plane(n, -Vector3.Dot(n, point));
        }
    }

    /// <summary>
    /// Intersects <paramref name="ray"/> with the plane. True when the ray meets it in front of its origin;
    /// <paramref name="enter"/> is then the distance along the ray. A ray parallel to the plane gives false
    /// and 0; a plane behind the origin gives false and the (negative) distance backwards.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        var denominator = Vector3.Dot(plane.Normal, ray.Direction);
        var distance = -Vector3.Dot(plane.Normal, ray.Origin) - plane.D;
        if (MathF.Abs(denominator) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = distance / denominator;
        return enter > 0f;
    }
}
