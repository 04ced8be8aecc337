namespace Platform;

/// <summary>Haptics for tests: keeps every call in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticCall> _calls = [];

    public IReadOnlyList<HapticCall> Calls => _calls;

    public bool IsEnabled { get; private set; }

    /// <summary>The patterns played while haptics were enabled, in order.</summary>
    public IEnumerable<HapticKind> FeltPatterns => _calls.Where(c => c.Call == HapticCallKind.Play && c.WhileEnabled).Select(c => c.Kind);

    /// <summary>Installs a recorder as the haptics of <paramref name="world"/> and returns it.</summary>
    public static RecordingHaptics InstallIn(World world)
    {
        var recorder = new RecordingHaptics();
        world.GetModule<HapticsService>().Device = recorder;
        return recorder;
    }

    public void Enable(bool enabled = true)
    {
        IsEnabled = enabled;
        _calls.Add(new HapticCall(enabled ? HapticCallKind.Enable : HapticCallKind.Disable, WhileEnabled: enabled));
    }

    public void Play(HapticKind kind) => _calls.Add(new HapticCall(HapticCallKind.Play, kind, WhileEnabled: IsEnabled));

    public void StartContinuous(float intensity, float sharpness, float duration)
        => _calls.Add(new HapticCall(HapticCallKind.StartContinuous, HapticKind.None, intensity, sharpness, duration, IsEnabled));

    public void StopContinuous() => _calls.Add(new HapticCall(HapticCallKind.StopContinuous, WhileEnabled: IsEnabled));

    public void Clear() => _calls.Clear();
}
