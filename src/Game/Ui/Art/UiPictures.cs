namespace Pinfall.Ui.Art;

/// <summary>
/// Paints the user interface's pictures in code at load, each at the size it is shown, so rounded
/// corners keep their shape: panels, pills and round buttons, with an icon where one is named. The
/// authored data lists empty sprites with their sizes, colours and icons. Equal pictures are painted
/// once per process and shared.
/// </summary>
public class UiPictures : Asset
{
    private static readonly Dictionary<(int, int, float, Color, string, Color, float), Texture2D> Painted = [];
    private static readonly Lock PaintedLock = new();

    /// <summary>The pictures to paint.</summary>
    public List<UiPicture> pictures = [];

    protected override void OnLoaded()
    {
        foreach (var p in pictures)
        {
            if (p.sprite is null)
                continue;
            var texture = Paint(p);
            if (texture is not null)
                p.sprite.Texture = texture;
        }
    }

    /// <summary>The largest side of a picture, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The picture described by <paramref name="p"/>; null (with an error logged) when its icon is unknown or it is too large.</summary>
    public static Texture2D? Paint(UiPicture p)
    {
        if (p.width > MaxSide || p.height > MaxSide)
        {
            Log.Error($"UiPictures: '{p.sprite?.Name}' is {p.width}×{p.height} pixels; a picture is at most {MaxSide} on a side.");
            return null;
        }
        var key = (p.width, p.height, p.radius, p.color, p.glyph, p.glyphColor, p.glyphScale);
        lock (PaintedLock)
        {
            if (Painted.TryGetValue(key, out var known))
                return known;
            var texture = PaintNew(p);
            if (texture is not null)
                Painted[key] = texture;
            return texture;
        }
    }

    private static Texture2D? PaintNew(UiPicture p)
    {
        var w = Math.Max(1, p.width);
        var h = Math.Max(1, p.height);
        var shape = Sprites.RoundedPanel(w, h, p.radius).Texture!;
        Texture2D? icon = null;
        if (p.glyph.Length > 0)
        {
            icon = Sprites.Named(p.glyph)?.Texture;
            if (icon is null)
            {
                Log.Error($"UiPictures: there is no painted icon named '{p.glyph}' (known: {string.Join(", ", Sprites.Names)}).");
                return null;
            }
        }
        var texture = new Texture2D(w, h) { Name = p.sprite?.Name ?? "Picture" };
        var side = Math.Min(w, h) * p.glyphScale;
        var iconScale = icon is null ? 0f : icon.Width / side;
        var iconOrigin = new Vector2((w - side) * 0.5f, (h - side) * 0.5f);
        // Without an icon a pixel's colour depends only on the shape's coverage there: one colour per
        // coverage byte, each mixed once.
        var plain = new Color[256];
        for (var a = 0; a < plain.Length; a++)
            plain[a] = Over(Color.Clear, Covered(p.color, a / 255f));
        // Rows are painted side by side: each pixel depends only on its own place.
        Parallel.For(0, h, y =>
        {
            var coverage = shape.Pixels;
            for (var x = 0; x < w; x++)
            {
                var shapeAlpha = coverage[(y * w + x) * 4 + 3];
                if (icon is null)
                {
                    texture.SetPixel(x, y, plain[shapeAlpha]);
                    continue;
                }
                var ix = (int)((x + 0.5f - iconOrigin.X) * iconScale);
                var iy = (int)((y + 0.5f - iconOrigin.Y) * iconScale);
                var c = icon.GetPixel(ix, iy);
                var top = new Color(c.R * p.glyphColor.R, c.G * p.glyphColor.G, c.B * p.glyphColor.B, c.A * p.glyphColor.A);
                texture.SetPixel(x, y, Over(top, Covered(p.color, shapeAlpha / 255f)));
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary><paramref name="color"/> with its alpha scaled by the shape's <paramref name="coverage"/>.</summary>
    private static Color Covered(Color color, float coverage)
    {
        color.A *= coverage;
        return color;
    }

    /// <summary><paramref name="top"/> over <paramref name="below"/> by the top's alpha.</summary>
    public static Color Over(Color top, Color below)
    {
        var a = top.A + below.A * (1f - top.A);
        if (a <= 0f)
            return Color.Clear;
        var k = below.A * (1f - top.A);
        return new Color((top.R * top.A + below.R * k) / a, (top.G * top.A + below.G * k) / a, (top.B * top.A + below.B * k) / a, a);
    }
}
