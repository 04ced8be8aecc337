namespace Platform;

/// <summary>
/// A colour ramp over 0…1 with separate colour and alpha keys. <see cref="Evaluate"/> blends the
/// neighbouring colour keys for red, green and blue and the neighbouring alpha keys for alpha;
/// before the first key and after the last the end keys hold. A new gradient is opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    [SerializeField] private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    [SerializeField] private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    [SerializeField] private GradientMode mode = GradientMode.Blend;

    public Gradient()
    {
    }

    /// <summary>A two-key gradient from <paramref name="start"/> to <paramref name="end"/> (alpha included).</summary>
    public Gradient(Color start, Color end)
    {
        SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);
    }

    public GradientColorKey[] ColorKeys
    {
        get => [.. colorKeys];
        set => colorKeys = Sorted(value);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => [.. alphaKeys];
        set => alphaKeys = Sorted(value);
    }

    public GradientMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Replaces both key sets.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = Sorted(colors);
        alphaKeys = Sorted(alphas);
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0…1).</summary>
    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var c = EvaluateColor(time);
        c.A = EvaluateAlpha(time);
        return c;
    }

    /// <summary>Copies another gradient's keys and mode into this one.</summary>
    public void CopyFrom(Gradient other)
    {
        if (ReferenceEquals(other, this))
            return;
        colorKeys = CopyKeys(colorKeys, other.colorKeys);
        alphaKeys = CopyKeys(alphaKeys, other.alphaKeys);
        mode = other.mode;
    }

    // A gradient's key arrays are its own (the keys' getters copy), so keys of the same count are copied into them.
    private static T[] CopyKeys<T>(T[] mine, T[] theirs)
    {
        if (mine.Length != theirs.Length)
            return [.. theirs];
        theirs.CopyTo(mine, 0);
        return mine;
    }

    private Color EvaluateColor(float t)
    {
        if (colorKeys.Length == 0)
            return Color.White;
        int below = -1, above = -1;
        for (var i = 0; i < colorKeys.Length; i++)
        {
            var k = colorKeys[i].Time;
            if (k <= t && (below < 0 || k >= colorKeys[below].Time))
                below = i;
            if (k >= t && (above < 0 || k < colorKeys[above].Time))
                above = i;
        }
        if (above < 0)
            return colorKeys[below].Color;
        if (below < 0 || mode == GradientMode.Fixed)
            return colorKeys[above].Color;
        var a = colorKeys[below];
        var b = colorKeys[above];
        var f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 0f;
        return Color.LerpUnclamped(a.Color, b.Color, f);
    }

    private float EvaluateAlpha(float t)
    {
        if (alphaKeys.Length == 0)
            return 1f;
        int below = -1, above = -1;
        for (var i = 0; i < alphaKeys.Length; i++)
        {
            var k = alphaKeys[i].Time;
            if (k <= t && (below < 0 || k >= alphaKeys[below].Time))
                below = i;
            if (k >= t && (above < 0 || k < alphaKeys[above].Time))
                above = i;
        }
        if (above < 0)
            return alphaKeys[below].Alpha;
        if (below < 0 || mode == GradientMode.Fixed)
            return alphaKeys[above].Alpha;
        var a = alphaKeys[below];
        var b = alphaKeys[above];
        var f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 0f;
        return a.Alpha + (b.Alpha - a.Alpha) * f;
    }

    private static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        var copy = keys.ToArray();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }

    private static GradientAlphaKey[] Sorted(GradientAlphaKey[] keys)
    {
        var copy = keys.ToArray();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
