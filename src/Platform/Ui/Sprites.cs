using System.Numerics;

namespace Platform;

/// <summary>
/// Sprites painted in code, anti-aliased, white on transparent unless a colour is given (tint them
/// with the image's colour): rounded panels, circles, and the game's icons (pause, play, sound,
/// vibration, retry, next) and the tutorial's pointing hand. <see cref="Named"/> gives shared copies by name.
/// </summary>
public static class Sprites
{
    /// <summary>The names <see cref="Named"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["Panel", "Circle", "Pause", "Play", "SoundOn", "SoundOff", "VibrationOn", "VibrationOff", "Retry", "Next", "Hand", "Star"];

    private static readonly Dictionary<string, Sprite> Shared = new(StringComparer.Ordinal);
    private static readonly Lock SharedLock = new();

    /// <summary>A shared sprite by name (see <see cref="Names"/>), painted on first use; null for an unknown name.</summary>
    public static Sprite? Named(string name)
    {
        lock (SharedLock)
        {
            if (Shared.TryGetValue(name, out var s))
                return s;
            s = name switch
            {
                "Panel" => RoundedPanel(128, 128, 32f),
                "Circle" => Circle(128),
                "Pause" => PauseIcon(),
                "Play" => PlayIcon(),
                "SoundOn" => SoundIcon(true),
                "SoundOff" => SoundIcon(false),
                "VibrationOn" => VibrationIcon(true),
                "VibrationOff" => VibrationIcon(false),
                "Retry" => RetryIcon(),
                "Next" => NextIcon(),
                "Hand" => HandIcon(),
                "Star" => StarIcon(),
                _ => null,
            };
            if (s is not null)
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

    /// <summary>Two upright rounded bars.</summary>
    public static Sprite PauseIcon(int size = 128)
    {
        float s = size;
        var half = new Vector2(0.09f * s, 0.3f * s);
        return Paint(size, size, "Pause", Color.White, p => MathF.Min(
            Box(p, new Vector2(0.33f * s, 0.5f * s), half, 0.04f * s),
            Box(p, new Vector2(0.67f * s, 0.5f * s), half, 0.04f * s)));
    }

    /// <summary>A five-pointed star, point up, with softened tips (a level's stars).</summary>
    public static Sprite StarIcon(int size = 128)
    {
        float s = size;
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = (90f + i * 36f) * Mathf.Deg2Rad;
            var r = (i % 2 == 0 ? 0.47f : 0.19f) * s;
            points[i] = new Vector2(0.5f * s + MathF.Cos(angle) * r, 0.53f * s + MathF.Sin(angle) * r);
        }
        var corners = points.ToArray();
        return Paint(size, size, "Star", Color.White, p => Polygon(p, corners) - 0.025f * s);
    }

    /// <summary>A solid triangle pointing right, with softened corners (play, resume: unlike the line arrow of next).</summary>
    public static Sprite PlayIcon(int size = 128)
    {
        float s = size;
        var corner = 0.05f * s;
        return Paint(size, size, "Play", Color.White, p => Triangle(p,
            new Vector2(0.36f, 0.26f) * s, new Vector2(0.74f, 0.5f) * s, new Vector2(0.36f, 0.74f) * s) - corner);
    }

    /// <summary>A loudspeaker with sound waves (on) or with a cross (off).</summary>
    public static Sprite SoundIcon(bool on, int size = 128)
    {
        float s = size;
        var t = 0.065f * s;
        return Paint(size, size, on ? "SoundOn" : "SoundOff", Color.White, p =>
        {
            var speaker = MathF.Min(
                Box(p, new Vector2(0.24f * s, 0.5f * s), new Vector2(0.08f * s, 0.11f * s), 0.02f * s),
                Quad(p, new Vector2(0.28f, 0.39f) * s, new Vector2(0.5f, 0.2f) * s, new Vector2(0.5f, 0.8f) * s, new Vector2(0.28f, 0.61f) * s));
            if (on)
            {
                var centre = new Vector2(0.5f, 0.5f) * s;
                var waves = MathF.Min(
                    Arc(p, centre, 0.15f * s, -45f, 45f, t),
                    Arc(p, centre, 0.3f * s, -50f, 50f, t));
                return MathF.Min(speaker, waves);
            }
            var cross = MathF.Min(
                Segment(p, new Vector2(0.62f, 0.38f) * s, new Vector2(0.86f, 0.62f) * s, t),
                Segment(p, new Vector2(0.62f, 0.62f) * s, new Vector2(0.86f, 0.38f) * s, t));
            return MathF.Min(speaker, cross);
        });
    }

    /// <summary>A phone outline with shaking lines at its sides (on), struck through (off).</summary>
    public static Sprite VibrationIcon(bool on, int size = 128)
    {
        float s = size;
        var t = 0.06f * s;
        return Paint(size, size, on ? "VibrationOn" : "VibrationOff", Color.White, p =>
        {
            var phone = MathF.Abs(Box(p, new Vector2(0.5f, 0.5f) * s, new Vector2(0.16f, 0.29f) * s, 0.05f * s)) - t * 0.5f;
            var lines = MathF.Min(
                MathF.Min(Segment(p, new Vector2(0.2f, 0.38f) * s, new Vector2(0.2f, 0.62f) * s, t),
                    Segment(p, new Vector2(0.8f, 0.38f) * s, new Vector2(0.8f, 0.62f) * s, t)),
                MathF.Min(Segment(p, new Vector2(0.08f, 0.44f) * s, new Vector2(0.08f, 0.56f) * s, t),
                    Segment(p, new Vector2(0.92f, 0.44f) * s, new Vector2(0.92f, 0.56f) * s, t)));
            var icon = MathF.Min(phone, lines);
            if (on)
                return icon;
            var a = new Vector2(0.14f, 0.86f) * s;
            var b = new Vector2(0.86f, 0.14f) * s;
            // A clear gap on both sides of the strike keeps it readable.
            return MathF.Min(MathF.Max(icon, -Segment(p, a, b, t * 3f)), Segment(p, a, b, t));
        });
    }

    /// <summary>A circular arrow going clockwise.</summary>
    public static Sprite RetryIcon(int size = 128)
    {
        float s = size;
        var centre = new Vector2(0.5f, 0.5f) * s;
        var radius = 0.28f * s;
        var t = 0.09f * s;
        var endAngle = 110f * Mathf.Deg2Rad;
        var end = centre + new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle)) * radius;
        var tangent = new Vector2(MathF.Sin(endAngle), -MathF.Cos(endAngle));
        var outward = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle));
        var tip = end + tangent * 0.16f * s;
        var b1 = end + outward * 0.12f * s - tangent * 0.02f * s;
        var b2 = end - outward * 0.12f * s - tangent * 0.02f * s;
        return Paint(size, size, "Retry", Color.White, p => MathF.Min(
            Arc(p, centre, radius, -250f, 50f, t),
            Triangle(p, tip, b1, b2)));
    }

    /// <summary>An arrow pointing right.</summary>
    public static Sprite NextIcon(int size = 128)
    {
        float s = size;
        var t = 0.1f * s;
        var tip = new Vector2(0.76f, 0.5f) * s;
        return Paint(size, size, "Next", Color.White, p => MathF.Min(
            Segment(p, new Vector2(0.22f, 0.5f) * s, tip, t),
            MathF.Min(Segment(p, tip, new Vector2(0.54f, 0.72f) * s, t), Segment(p, tip, new Vector2(0.54f, 0.28f) * s, t))));
    }

    /// <summary>A white hand pointing up with its index finger, outlined in dark grey (the tutorial's hint).</summary>
    public static Sprite HandIcon(int size = 192)
    {
        float s = size;
        float Shape(Vector2 p)
        {
            var finger = Segment(p, new Vector2(0.42f, 0.5f) * s, new Vector2(0.42f, 0.86f) * s, 0.13f * s);
            var palm = Box(p, new Vector2(0.52f, 0.34f) * s, new Vector2(0.17f, 0.17f) * s, 0.08f * s);
            var knuckles = MathF.Min(
                Segment(p, new Vector2(0.55f, 0.44f) * s, new Vector2(0.55f, 0.53f) * s, 0.12f * s),
                Segment(p, new Vector2(0.66f, 0.42f) * s, new Vector2(0.66f, 0.49f) * s, 0.11f * s));
            var thumb = Segment(p, new Vector2(0.36f, 0.3f) * s, new Vector2(0.25f, 0.44f) * s, 0.11f * s);
            return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
        }
        return Paint(size, size, "Hand", Color.White, Shape, new Color(0.15f, 0.15f, 0.18f), 0.03f * s);
    }

    // ---------------------------------------------------------------- painting

    /// <summary>
    /// Fills a new texture from a signed distance (pixels, negative inside) evaluated at each pixel's
    /// centre, y up from the bottom; an outline of <paramref name="outlineWidth"/> pixels runs around the shape.
    /// </summary>
    private static Sprite Paint(int width, int height, string name, Color fill, Func<Vector2, float> distance,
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

    private static float Round(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width <paramref name="width"/> from a to b with round ends.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - width * 0.5f;
    }

    /// <summary>A stroke along a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise) with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees, float width)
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

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    private static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Polygon(p, [a, b, c, d]);

    /// <summary>A simple polygon: the distance to its nearest edge, negative inside (crossings decide inside).</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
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
