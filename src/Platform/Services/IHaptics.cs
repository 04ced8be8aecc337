namespace Platform;

/// <summary>A haptics device: patterns of a numbered kind and a continuous haptic, felt only while enabled.</summary>
public interface IHaptics
{
    /// <summary>True once haptics were enabled (and not disabled since).</summary>
    bool IsEnabled { get; }

    /// <summary>Turns haptics on or off.</summary>
    void Enable(bool enabled = true);

    /// <summary>Plays one pattern.</summary>
    void Play(HapticKind kind);

    /// <summary>Starts a continuous haptic (intensity and sharpness 0 to 1, duration in seconds), replacing a running one.</summary>
    void StartContinuous(float intensity, float sharpness, float duration);

    /// <summary>Stops the continuous haptic.</summary>
    void StopContinuous();
}
