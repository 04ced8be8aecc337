/*
 * Holds a colour as a plain mutable value and does the channel arithmetic that tinting and fading
 * need. Nothing clamps the channels, so products and sums may leave 0 to 1; only the interpolation
 * factor is limited.
 */
using System.Globalization;

namespace Platform;

/// <summary>A colour of four 32-bit floats, red, green, blue and alpha, each normally 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha is opaque when omitted, but default(Color) bypasses this constructor and equals Clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The colour of 8-bit channels (0–255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The same colour with alpha <paramref name="a"/>.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Channel-wise interpolation, <paramref name="t"/> clamped to 0…1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Button keeps adding time after a fade ends, so the clamp is what holds the tint at its
        // target. Halfway from 1 to 0.78 gives 0.89.
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha too: 0.5 alpha times 2 becomes 1.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance; Button relies on it to notice a new target tint.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// Invariant culture keeps the decimal point on every locale; Gray prints as RGBA(0.5, 0.5,
    /// 0.5, 1).
    /// </summary>
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
