namespace Platform;

/// <summary>The running world's haptics, for game code (see <see cref="HapticsService"/>).</summary>
public static class Haptics
{
    /// <summary>The world's haptics device.</summary>
    public static IHaptics Instance => World.Current.GetModule<HapticsService>().Device;

    public static bool IsEnabled => Instance.IsEnabled;

    public static void Enable(bool enabled = true) => Instance.Enable(enabled);

    public static void Play(HapticKind kind) => Instance.Play(kind);

    public static void StartContinuous(float intensity, float sharpness, float duration) => Instance.StartContinuous(intensity, sharpness, duration);

    public static void StopContinuous() => Instance.StopContinuous();
}
