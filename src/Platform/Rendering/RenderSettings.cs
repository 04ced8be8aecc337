using System.Numerics;

namespace Platform;

/// <summary>The world's light and air: a sun, a soft ambient light and fog towards the horizon.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.58f, 0.62f, 0.70f);

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>The colour far surfaces fade to; the cameras' background matches it by default.</summary>
    public Color FogColor { get; set; } = new(0.74f, 0.86f, 0.97f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance where surfaces have faded into the fog completely.</summary>
    public float FogEnd { get; set; } = 140f;
}
