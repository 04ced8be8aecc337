/*
 * Covers the static Haptics front and two implementations behind it. A fresh HeadlessHost installs
 * the desktop one, which only logs, while RecordingHaptics.InstallIn replaces it with one that
 * stores the calls. Haptics.Instance shows which is in use.
 */
namespace Pinfall.Platform.Tests.Services;

public class HapticsTests
{
    [Fact]
    public void DesktopHapticsLogOneInfoLineAndFeelNothing()
    {
        using var host = new HeadlessHost();
        Assert.IsType<DesktopHaptics>(Haptics.Instance);
        Haptics.Enable();
        Haptics.Play(HapticKind.HeavyImpact);
        Haptics.StartContinuous(0.2f, 0.75f, 1f);
        Haptics.StopContinuous();
        Assert.True(Haptics.IsEnabled);
        // Several calls were made, yet the missing device is reported once only.
        Assert.Equal(1, host.World.Log.Count(LogLevel.Info));
        Assert.True(host.World.Log.Contains(LogLevel.Info, DesktopHaptics.NoDeviceMessage));
        Assert.Equal(0, host.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ARecorderKeepsEveryCallInOrder()
    {
        using var host = new HeadlessHost();
        var recorder = RecordingHaptics.InstallIn(host.World);
        Haptics.Play(HapticKind.Selection); // before enabling: not felt
        Haptics.Enable();
        // The cast takes the raw number; 4 must arrive as LightImpact in the list below.
        Haptics.Play((HapticKind)4);
        Haptics.StartContinuous(0.2f, 0.75f, 1f);
        Haptics.StopContinuous();
        Assert.Same(recorder, Haptics.Instance);
        Assert.Equal(
        [
            new HapticCall(HapticCallKind.Play, HapticKind.Selection),
            new HapticCall(HapticCallKind.Enable, WhileEnabled: true),
            new HapticCall(HapticCallKind.Play, HapticKind.LightImpact, WhileEnabled: true),
            new HapticCall(HapticCallKind.StartContinuous, HapticKind.None, 0.2f, 0.75f, 1f, true),
            new HapticCall(HapticCallKind.StopContinuous, WhileEnabled: true),
        ], recorder.Calls);
        // The Selection is missing because it was played before Enable, although Calls still holds
        // it.
        Assert.Equal([HapticKind.LightImpact], recorder.FeltPatterns);
    }

    /// <summary>
    /// Callers may pass plain numbers, so reordering the enum's members would change which pattern
    /// they get.
    /// </summary>
    [Theory]
    [InlineData(0, "Selection")]
    [InlineData(3, "Failure")]
    [InlineData(6, "HeavyImpact")]
    [InlineData(8, "SoftImpact")]
    [InlineData(9, "None")]
    public void KindsCarryTheirInterfaceNumbers(int number, string name)
        => Assert.Equal(name, ((HapticKind)number).ToString());
}
