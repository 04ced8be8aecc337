using System.Numerics;
using Raylib_cs;
using PColor = Platform.Color;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Text with a TrueType font found with fc-match (raylib's built-in font when there is none): lines on
/// the screen overlay and glyph quads in the world. A line's code points are written into one buffer
/// reused for every draw, so drawing makes no garbage whatever the texts are.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int AtlasSize = 64;
    private int[] _codepoints = new int[256];
    private readonly bool _ownsFont;
    private readonly Font _font;

    public TextRenderer(Platform.EngineLog log)
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var points = new List<int>();
            // Only the listed characters get glyphs: 95 from 32 to 126, 96 from 160 to 255 and
            // five more, 196 in all. A new symbol in the game's text has to be added here.
            for (var c = 32; c < 127; c++)
                points.Add(c);
            for (var c = 160; c < 256; c++)
                points.Add(c);
            points.AddRange([0x2026, 0x2013, 0x2014, 0x2022, 0x00D7]);
            var font = Raylib.LoadFontEx(path, AtlasSize, [.. points], points.Count);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                FontFile = path;
                return;
            }
        }
        log.Info("No TrueType font found (fc-match); text uses the built-in font.");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontFile { get; }

    /// <summary>
    /// Returns the widest line and the height of all lines; empty text gives zero. A newline at the
    /// end counts as another line. "AB\nC" at size 20 is 2 × 20 × 1.15 = 46 high.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return Vector2.Zero;
        var scale = size / _font.BaseSize;
        float width = 0f, line = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                line = 0f;
                continue;
            }
            var glyph = Raylib.GetGlyphInfo(_font, c);
            // Fonts that carry no advance store 0, so the glyph's width in the atlas stands in for
            // it.
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(_font, c).Width;
            line += advance * scale + Spacing(size);
            width = MathF.Max(width, line);
        }
        return new Vector2(width, lines * size * LineHeight);
    }

    /// <summary>Draws text in a rectangle given in pixels from the bottom left of a window <paramref name="screenHeight"/> high.</summary>
    public void DrawScreen(ReadOnlySpan<char> text, Platform.Rect rect, float size, PColor color, Platform.TextAlign align, int screenHeight)
    {
        var box = Measure(text, size);
        var x = Horizontal(align) switch
        {
            0 => rect.XMin,
            1 => rect.Center.X - box.X * 0.5f,
            _ => rect.XMax - box.X,
        };
        var top = Vertical(align) switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + box.Y * 0.5f,
            _ => rect.YMin + box.Y,
        };
        var count = Codepoints(text);
        fixed (int* p = _codepoints)
            Raylib.DrawTextCodepoints(_font, p, count, new Vector2(MathF.Round(x), MathF.Round(screenHeight - top)), size, Spacing(size), ToRaylib(color));
    }

    /// <summary>Draws text as quads in the plane of <paramref name="transform"/> (x right, y up), readable from its −z side.</summary>
    public void DrawWorld(ReadOnlySpan<char> text, Matrix4x4 transform, float size, PColor color, Platform.TextAlign align)
    {
        var scale = size / _font.BaseSize;
        var box = Measure(text, size);
        var x = Horizontal(align) switch
        {
            0 => 0f,
            1 => -box.X * 0.5f,
            _ => -box.X,
        };
        var y = Vertical(align) switch
        {
            0 => 0f,
            1 => box.Y * 0.5f,
            _ => box.Y,
        };
        var startX = x;
        var texture = _font.Texture;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(color.R, color.G, color.B, color.A);
        foreach (var c in text)
        {
            if (c == '\n')
            {
                x = startX;
                y -= size * LineHeight;
                continue;
            }
            var glyph = Raylib.GetGlyphInfo(_font, c);
            var rec = Raylib.GetGlyphAtlasRec(_font, c);
            if (c != ' ')
            {
                Rlgl.CheckRenderBatchLimit(4);
                var left = x + glyph.OffsetX * scale;
                var top = y - glyph.OffsetY * scale;
                var right = left + rec.Width * scale;
                var bottom = top - rec.Height * scale;
                float u0 = rec.X / texture.Width, u1 = (rec.X + rec.Width) / texture.Width;
                float v0 = rec.Y / texture.Height, v1 = (rec.Y + rec.Height) / texture.Height;
                Corner(transform, left, top, u0, v0);
                Corner(transform, left, bottom, u0, v1);
                Corner(transform, right, bottom, u1, v1);
                Corner(transform, right, top, u1, v0);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + Spacing(size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }

    private const float LineHeight = 1.15f;

    /// <summary>
    /// Extra gap after each glyph, only for the built-in font: 2 at size 20.
    /// </summary>
    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    private static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Writes the code points of <paramref name="text"/> into the reused buffer (one per character, as measured); returns their count.</summary>
    private int Codepoints(ReadOnlySpan<char> text)
    {
        if (_codepoints.Length < text.Length)
            _codepoints = new int[Math.Max(text.Length, 2 * _codepoints.Length)];
        for (var i = 0; i < text.Length; i++)
            _codepoints[i] = text[i];
        return text.Length;
    }

    /// <summary>
    /// Alignment values run in rows of three, left to right and then top to bottom: 5 gives column
    /// 2 (right) and row 1 (middle).
    /// </summary>
    private static int Horizontal(Platform.TextAlign a) => (int)a % 3;

    private static int Vertical(Platform.TextAlign a) => (int)a / 3;

    /// <summary>
    /// Clamps and then truncates, so 0.5 becomes 127.
    /// </summary>
    private static Color ToRaylib(PColor c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>The same font the user interface measures its characters against.</summary>
    private static string? FindFontFile() => Platform.Font.Default.IsBuiltin ? null : Platform.Font.Default.Path;
}
