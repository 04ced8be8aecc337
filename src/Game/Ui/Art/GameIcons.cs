using static Platform.Sprites;

namespace Pinfall.Ui.Art;

/// <summary>
/// The game's icons, painted with the engine's picture painter (<see cref="Sprites"/>): pause, play,
/// sound, vibration, retry, next, a level's star, and the tutorial's pointing hand, registered under those names.
/// Content names them: <c>{"type": "Sprite", "name": "PauseUp", "painted": "Pause"}</c>.
/// </summary>
public sealed class GameIcons : IArtLibrary
{
    public void Register()
    {
        Sprites.Register("Pause", () => PauseIcon());
        Sprites.Register("Play", () => PlayIcon());
        Sprites.Register("SoundOn", () => SoundIcon(true));
        Sprites.Register("SoundOff", () => SoundIcon(false));
        Sprites.Register("VibrationOn", () => VibrationIcon(true));
        Sprites.Register("VibrationOff", () => VibrationIcon(false));
        Sprites.Register("Retry", () => RetryIcon());
        Sprites.Register("Next", () => NextIcon());
        Sprites.Register("Hand", () => HandIcon());
        Sprites.Register("Star", () => StarIcon());
    }

    /// <summary>A five-pointed star, point up, with softened tips (a level's stars).</summary>
    public static Sprite StarIcon(int size = 128)
    {
        float s = size;
        var corners = new Vector2[10];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (90f + i * 36f) * Mathf.Deg2Rad;
            var r = (i % 2 == 0 ? 0.47f : 0.19f) * s;
            corners[i] = new Vector2(0.5f * s + MathF.Cos(angle) * r, 0.53f * s + MathF.Sin(angle) * r);
        }
        return Paint(size, size, "Star", Color.White, p => Polygon(p, corners) - 0.025f * s);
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
}
