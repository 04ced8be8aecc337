using System.Numerics;
using Platform.Content;

namespace Platform;

/// <summary>
/// Sprites painted in code, anti-aliased, white on transparent unless a colour is given (tint them
/// with the image's colour): rounded panels and circles, and the pictures a game registers by name
/// (<see cref="Register"/>, from an <see cref="IArtLibrary"/>), drawn with <see cref="Paint"/> from the
/// signed distances here. <see cref="Named"/> gives shared copies by name.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Func<Sprite>> Painters = new(StringComparer.Ordinal)
    {
        ["Panel"] = () => RoundedPanel(128, 128, 32f),
        ["Circle"] = () => Circle(128),
    };
    private static readonly List<string> Order = ["Panel", "Circle"];
    private static readonly Dictionary<string, Sprite> Shared = new(StringComparer.Ordinal);
    private static readonly Lock SharedLock = new();

    /// <summary>The names <see cref="Named"/> knows, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            TypeRegistry.Default.EnsureScanned();
            lock (SharedLock)
                return [.. Order];
        }
    }

    /// <summary>Adds a picture under <paramref name="name"/>, painted on first use; a name registered again keeps its first painter.</summary>
    public static void Register(string name, Func<Sprite> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        lock (SharedLock)
        {
            if (Painters.TryAdd(name, paint))
                Order.Add(name);
        }
    }

    /// <summary>A shared sprite by name (see <see cref="Names"/>), painted on first use; null for an unknown name.</summary>
    public static Sprite? Named(string name)
    {
        // The assemblies built on the engine register their pictures when the type registry scans them.
        TypeRegistry.Default.EnsureScanned();
        lock (SharedLock)
        {
            if (Shared.TryGetValue(name, out var s))
                return s;
            if (!Painters.TryGetValue(name, out var paint))
                return null;
            s = paint();
            Shared[name] = s;
            return s;
        }
    }

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels, filling the whole sprite.</summary>
    public static Sprite RoundedPanel(int width, int height, float radius, Color? color = null)
    {
        var half = new Vector2(width, height) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Paint(width, height, "Panel", color ?? Color.White, p => Box(p, half, half, r));
    }

    /// <summary>A filled circle as wide as the sprite.</summary>
    public static Sprite Circle(int diameter, Color? color = null)
    {
        var c = new Vector2(diameter * 0.5f);
        return Paint(diameter, diameter, "Circle", color ?? Color.White, p => Round(p, c, diameter * 0.5f));
    }

    // ---------------------------------------------------------------- painting

    /// <summary>
    /// Fills a new texture from a signed distance (pixels, negative inside) evaluated at each pixel's
    /// centre, y up from the bottom; an outline of <paramref name="outlineWidth"/> pixels runs around the shape.
    /// </summary>
    public static Sprite Paint(int width, int height, string name, Color fill, Func<Vector2, float> distance,
        Color outline = default, float outlineWidth = 0f)
    {
        var texture = new Texture2D(width, height) { Name = name };
        // Rows are painted side by side: each pixel depends only on its own place.
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var inside = Mathf.Clamp01(0.5f - d);
                Color c;
                if (outlineWidth > 0f)
                {
                    var covered = Mathf.Clamp01(0.5f - (d - outlineWidth));
                    c = Color.Lerp(outline, fill, inside);
                    c.A = covered * Lerp(outline.A, fill.A, inside);
                }
                else
                {
                    c = fill;
                    c.A *= inside;
                }
                texture.SetPixel(x, y, c);
            }
        });
        texture.Apply();
        return new Sprite(texture, name);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ---------------------------------------------------------------- signed distances (negative inside)

    /// <summary>A disc of <paramref name="radius"/> around <paramref name="centre"/>.</summary>
    public static float Round(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width <paramref name="width"/> from a to b with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - width * 0.5f;
    }

    /// <summary>A stroke along a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise) with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees, float width)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        var span = toDegrees - fromDegrees;
        var offset = ((angle - fromDegrees) % 360f + 360f) % 360f;
        if (offset <= span)
            return MathF.Abs(d.Length() - radius) - width * 0.5f;
        var a = centre + new Vector2(MathF.Cos(fromDegrees * Mathf.Deg2Rad), MathF.Sin(fromDegrees * Mathf.Deg2Rad)) * radius;
        var b = centre + new Vector2(MathF.Cos(toDegrees * Mathf.Deg2Rad), MathF.Sin(toDegrees * Mathf.Deg2Rad)) * radius;
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width * 0.5f;
    }

    /// <summary>A filled triangle.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    /// <summary>A filled quadrilateral, its corners in order.</summary>
    public static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Polygon(p, [a, b, c, d]);

    /// <summary>A simple polygon: the distance to its nearest edge, negative inside (crossings decide inside).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
