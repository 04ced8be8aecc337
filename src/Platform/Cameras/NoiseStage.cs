using System.Numerics;

namespace Platform;

/// <summary>
/// A virtual camera's handheld shake: smooth noise on its position (world units, in the camera's own
/// axes) and rotation (degrees), scaled by <see cref="AmplitudeGain"/> and sped up by
/// <see cref="FrequencyGain"/>. An amplitude gain of 0 (the default) keeps the camera still.
/// </summary>
[Serializable]
public sealed class NoiseStage
{
    [SerializeField] private float amplitudeGain;
    [SerializeField] private float frequencyGain = 1f;
    [SerializeField] private Vector3 positionAmplitude = new(0.1f, 0.1f, 0.05f);
    [SerializeField] private Vector3 rotationAmplitude = new(1.5f, 1.5f, 0.75f);
    [SerializeField] private float frequency = 1f;

    private float _time;

    /// <summary>Multiplies the noise's amplitudes; 0 turns it off.</summary>
    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = value;
    }

    /// <summary>Multiplies the noise's speed.</summary>
    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = value;
    }

    /// <summary>The largest position offset at gain 1, per axis of the camera.</summary>
    public Vector3 PositionAmplitude
    {
        get => positionAmplitude;
        set => positionAmplitude = value;
    }

    /// <summary>The largest turn in degrees at gain 1, about the camera's x, y and z axes.</summary>
    public Vector3 RotationAmplitude
    {
        get => rotationAmplitude;
        set => rotationAmplitude = value;
    }

    /// <summary>Oscillations per second at frequency gain 1.</summary>
    public float Frequency
    {
        get => frequency;
        set => frequency = value;
    }

    /// <summary>Advances the noise by <paramref name="deltaTime"/> seconds at the current frequency gain.</summary>
    internal void Advance(float deltaTime) => _time += deltaTime * frequencyGain * frequency;

    /// <summary>Adds this frame's noise to <paramref name="state"/>.</summary>
    internal void Apply(ref CameraState state, int seed)
    {
        if (amplitudeGain == 0f)
            return;
        var p = Sample(seed) * positionAmplitude * amplitudeGain;
        var r = Sample(seed + 3) * rotationAmplitude * amplitudeGain;
        state.Position += Vector3.Transform(p, state.Rotation);
        state.Rotation = Quaternion.Normalize(state.Rotation * Rotation.Euler(r));
    }

    /// <summary>Three smooth values in −1…1: two sines per axis at unrelated rates and phases.</summary>
    private Vector3 Sample(int seed)
    {
        var t = _time * MathF.Tau;
        return new Vector3(Wave(t, seed), Wave(t, seed + 1), Wave(t, seed + 2));
    }

    private static float Wave(float t, int k)
    {
        var phase = k * 2.3999632f; // the golden angle spreads the phases
        return 0.6f * MathF.Sin(t + phase) + 0.4f * MathF.Sin(t * 2.3713f + phase * 1.7f);
    }
}
