/*
 * Keeps an axis-aligned box as a centre and a size, and derives the corners from them on demand.
 * Growing the box takes the componentwise minimum and maximum of corners, then converts back
 * through SetMinMax. A default value is a zero-size box at the origin, not an empty one, so
 * encapsulating (4,0,0) gives centre (2,0,0) and size (4,0,0).
 */
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box given by its centre and size, able to grow to enclose points and boxes.</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Size * 0.5f;
    public readonly Vector3 Max => Center + Size * 0.5f;

    /// <summary>The box spanning two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Corners are not sorted: a min above max on an axis gives a negative size there, and Contains
    /// then fails for all points.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    /// <summary>Grows the box to include <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to include <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        // Faces count as inside, so a zero-size box contains its own centre.
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        // Boxes overlap only if their ranges meet on all three axes; touching faces count.
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The box that encloses this box after <paramref name="matrix"/> (an affine transform, row vectors).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        var e = Extents;
        // Each matrix row is where one local axis lands. Summing absolute values gives the
        // farthest reach per world axis, and translation affects only the centre. Extents (1,2,3)
        // turned 90 degrees about Z become (2,1,3), so size (4,2,6).
        var x = Vector3.Abs(new Vector3(matrix.M11, matrix.M12, matrix.M13) * e.X);
        var y = Vector3.Abs(new Vector3(matrix.M21, matrix.M22, matrix.M23) * e.Y);
        var z = Vector3.Abs(new Vector3(matrix.M31, matrix.M32, matrix.M33) * e.Z);
        return new Bounds(center, (x + y + z) * 2f);
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    /// <summary>
    /// Hashes mutable fields, so changing a box used as a dictionary key breaks its lookup.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {Center}, size {Size})");
}
