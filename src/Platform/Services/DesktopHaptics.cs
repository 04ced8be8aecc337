namespace Platform;

/// <summary>
/// Haptics on a desktop, which has no haptic device: nothing is felt, and the log gets one info line
/// saying so the first time haptics are enabled or used.
/// </summary>
public sealed class DesktopHaptics(EngineLog log) : IHaptics
{
    /// <summary>The line the log gets.</summary>
    public const string NoDeviceMessage = "Haptics: no haptic device on this machine; haptic patterns are not felt.";

    private bool _told;

    public bool IsEnabled { get; private set; }

    public void Enable(bool enabled = true)
    {
        IsEnabled = enabled;
        Tell();
    }

    public void Play(HapticKind kind) => Tell();

    public void StartContinuous(float intensity, float sharpness, float duration) => Tell();

    public void StopContinuous()
    {
    }

    private void Tell()
    {
        if (_told)
            return;
        _told = true;
        log.Info(NoDeviceMessage);
    }
}
