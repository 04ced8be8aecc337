namespace Varnel.TrackBuilder;

/// <summary>Small functions on floats.</summary>
public static class FloatExtension
{
    /// <summary>Whether <paramref name="val"/> lies in [<paramref name="min"/>, <paramref name="max"/>], both ends included; false for NaN.</summary>
    public static bool Between(this float val, float min, float max) => min <= val && val <= max;

    /// <summary>Maps <paramref name="value"/> from the range <paramref name="from1"/>…<paramref name="to1"/> onto <paramref name="from2"/>…<paramref name="to2"/>, without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Rounds to <paramref name="digits"/> decimal places; an exact half goes to the even neighbour.</summary>
    public static float Round(this float val, int digits)
    {
        float m = MathF.Pow(10f, digits);
        return MathF.Round(val * m, MidpointRounding.ToEven) / m;
    }
}
