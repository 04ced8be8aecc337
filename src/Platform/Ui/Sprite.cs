namespace Platform;

/// <summary>
/// A small RGBA picture for the user interface: <see cref="Width"/> × <see cref="Height"/> pixels of
/// four bytes each (red, green, blue, alpha; straight alpha), rows from the top. The backend uploads it
/// as a texture and uploads it again after <see cref="MarkChanged"/>. <see cref="Sprites"/> paints
/// the game's icons and panels in code.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite()
        : this(1, 1)
    {
    }

    public Sprite(int width, int height, string name = "Sprite")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, four bytes each, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Pixels per canvas unit at native size: 100 pixels make 100 canvas units.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Counts changes of the pixels; the backend re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the backend keeps for this sprite (its texture).</summary>
    public object? BackendData { get; set; }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The colour of a pixel; <paramref name="y"/> counts rows from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets a pixel; <paramref name="y"/> counts rows from the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} sprite.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
