namespace Platform;

/// <summary>One call a <see cref="RecordingHaptics"/> received, with the arguments it had and whether haptics were enabled.</summary>
public readonly record struct HapticCall(
    HapticCallKind Call,
    HapticKind Kind = HapticKind.None,
    float Intensity = 0f,
    float Sharpness = 0f,
    float Duration = 0f,
    bool WhileEnabled = false);
