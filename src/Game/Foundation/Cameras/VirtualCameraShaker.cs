using System.Collections;

/// <summary>
/// Shakes the virtual camera on its object for a while by raising the gains of its noise stage, then
/// returns them to the idle gains. A new shake cancels the wait of the one before.
/// </summary>
public class VirtualCameraShaker : Component
{
    public float IdleAmplitude = 0.1f;
    public float IdleFrequency = 1f;
    public float DefaultShakeAmplitude = 0.5f;
    public float DefaultShakeFrequency = 10f;

    [NonSerialized] public NoiseStage? _perlin;
    [NonSerialized] public VirtualCamera? _virtualCamera;
    [NonSerialized] public Routine? _currShakeCoroutine;

    protected override void Awake()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _perlin = _virtualCamera?.Noise;
    }

    protected override void Start() => CameraReset();

    /// <summary>Shakes for <paramref name="duration"/> seconds with the default gains.</summary>
    public virtual void ShakeCamera(float duration) => ShakeCamera(duration, DefaultShakeAmplitude, DefaultShakeFrequency);

    /// <summary>Shakes for <paramref name="duration"/> seconds of game time with the given gains.</summary>
    public virtual void ShakeCamera(float duration, float amplitude, float frequency)
    {
        if (_currShakeCoroutine is not null)
            StopRoutine(_currShakeCoroutine);
        _currShakeCoroutine = StartRoutine(ShakeCameraCo(duration, amplitude, frequency));
    }

    /// <summary>Sets the gains, waits, and returns them to idle.</summary>
    protected virtual IEnumerator ShakeCameraCo(float duration, float amplitude, float frequency)
    {
        _perlin!.AmplitudeGain = amplitude;
        _perlin.FrequencyGain = frequency;
        yield return new WaitForSeconds(duration);
        CameraReset();
    }

    /// <summary>Puts the idle gains on the noise stage.</summary>
    public virtual void CameraReset()
    {
        _perlin!.AmplitudeGain = IdleAmplitude;
        _perlin.FrequencyGain = IdleFrequency;
    }
}
