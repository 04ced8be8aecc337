/*
 * Stores a lower-left corner and a size as four mutable floats and computes edges, corners and
 * centre from them on each read, so derived values cannot go stale. RectTransform builds one as
 * (-pivot * size, size), which puts the pivot at the local origin.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned rectangle: its lower-left corner (<see cref="X"/>, <see cref="Y"/>) and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    /// <summary>
    /// Sizes are not checked: X = 10 with Width = -4 gives XMax = 6, and Contains then fails for
    /// every point.
    /// </summary>
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The rectangle spanning two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    /// <summary>
    /// Writing X moves this edge too, because Width is kept: X = 2, Width = 5 gives 7, and X = 3
    /// gives 8.
    /// </summary>
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public readonly bool Contains(Vector2 point)
        => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;

    /// <summary>The point at normalised coordinates (0,0 the lower-left corner, 1,1 the upper-right).</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, without tolerance, so rounding differences make rectangles unequal, as
    /// does a NaN in either.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    /// <summary>
    /// Changing a field changes the hash, so don't modify a rectangle used as a dictionary key.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{X:0.##}, y:{Y:0.##}, width:{Width:0.##}, height:{Height:0.##})");
}
