namespace Varnel.Managers;

/// <summary>
/// Haptic feedback: patterns of the haptics device, unless the vibration switch is off and at most one
/// every <see cref="minInterval"/> seconds of game time (a request inside the interval is dropped), and a
/// continuous loop that neither the switch nor the interval limits. The log gets a line the first time
/// each kind is played ("Vibration LightImpact"), not one a knock.
/// </summary>
public class VibrationBehaviour : Component
{
    /// <summary>The vibration switch.</summary>
    public SharedValue<bool>? vibrationStatus;

    /// <summary>Intensity of the loop started by <see cref="StartLoop"/>, 0 to 1.</summary>
    public float loopInstensity = 0.2f;

    /// <summary>Sharpness of that loop, 0 to 1.</summary>
    public float loopSharpness = 0.75f;

    /// <summary>Duration of that loop in seconds.</summary>
    public float loopDuration = 1f;

    /// <summary>Least game time in seconds between two haptic patterns.</summary>
    public float minInterval = 0.1f;

    /// <summary>Game time of the last haptic pattern played.</summary>
    public float lastVibrationTimestamp;

    protected override void Start() => Haptics.Enable();

    [Wired]
    public void Selection() => StartVibration(HapticKind.Selection);

    [Wired]
    public void Success() => StartVibration(HapticKind.Success);

    [Wired]
    public void Warning() => StartVibration(HapticKind.Warning);

    [Wired]
    public void Failure() => StartVibration(HapticKind.Failure);

    [Wired]
    public void Light() => StartVibration(HapticKind.LightImpact);

    [Wired]
    public void Medium() => StartVibration(HapticKind.MediumImpact);

    [Wired]
    public void Heavy() => StartVibration(HapticKind.HeavyImpact);

    [Wired]
    public void Rigid() => StartVibration(HapticKind.RigidImpact);

    [Wired]
    public void Soft() => StartVibration(HapticKind.SoftImpact);

    /// <summary>Plays the pattern of <paramref name="type"/>, as the named operations do.</summary>
    [Wired]
    public void Custom(HapticKind type) => StartVibration(type);

    /// <summary>Plays the pattern of <paramref name="type"/> when the switch is on and the interval has passed.</summary>
    public void StartVibration(HapticKind type)
    {
        if (!vibrationStatus!.Value)
            return;
        var now = Time.GameTime;
        if (now - lastVibrationTimestamp < minInterval)
            return;
        Haptics.Play(type);
        if (_logged.Add(type))
            Log.Info($"Vibration {type}");
        lastVibrationTimestamp = now;
    }

    /// <summary>Starts the continuous haptic with the authored loop settings.</summary>
    public void StartLoop() => Haptics.StartContinuous(loopInstensity, loopSharpness, loopDuration);

    /// <summary>Starts the continuous haptic with the given settings.</summary>
    public void CustomLoop(float intensity, float sharpness, float duration) => Haptics.StartContinuous(intensity, sharpness, duration);

    /// <summary>Stops the continuous haptic.</summary>
    public void StopLoop() => Haptics.StopContinuous();

    // The kinds logged already: each gets its line once, so a vibration on every knock neither floods the log nor allocates.
    private readonly HashSet<HapticKind> _logged = [];
}
