namespace Platform;

/// <summary>A colour key of a <see cref="Gradient"/> (its alpha is ignored: alpha has its own keys).</summary>
[Serializable]
public struct GradientColorKey
{
    public Color Color;

    /// <summary>Position along the gradient, 0 to 1.</summary>
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}
