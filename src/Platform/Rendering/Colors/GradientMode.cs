namespace Platform;

/// <summary>How a <see cref="Gradient"/> fills the space between its keys.</summary>
public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Takes the first key at or after the position, without blending.</summary>
    Fixed = 1,
}
