namespace Platform;

/// <summary>Which haptics operation a <see cref="HapticCall"/> records.</summary>
public enum HapticCallKind
{
    Enable,
    Disable,
    Play,
    StartContinuous,
    StopContinuous,
}
