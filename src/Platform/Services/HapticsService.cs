namespace Platform;

/// <summary>Holds a world's haptics device: the desktop one unless the program or a test installs another.</summary>
public sealed class HapticsService : WorldModule
{
    private IHaptics? _device;

    public override int Order => ModuleOrder.Haptics;

    /// <summary>The device; by default a <see cref="DesktopHaptics"/> writing to the world's log.</summary>
    public IHaptics Device
    {
        get => _device ??= new DesktopHaptics(World.Log);
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }
}
