using Platform;

/// <summary>
/// A level's own tuning: when the level is created it writes its win threshold and the rig's speed into the
/// shared values the game flow and the rig read, so each level can ask for its own. A level without one plays
/// with the values' authored defaults, never with the previous level's (<see cref="ResetShared"/>).
/// </summary>
public class LevelTuning : Component
{
    /// <summary>The shared value the strike points must exceed.</summary>
    public const string ThresholdAsset = "StrikePointsWinThreshold";

    /// <summary>The shared value the rig moves at.</summary>
    public const string SpeedAsset = "RigMoveSpeed";

    /// <summary>The slowest the rig may move, in units per second: slower, a level would not end in any time a player waits.</summary>
    public const float MinSpeed = 0.1f;

    /// <summary>The shared value the game flow compares the strike points with.</summary>
    public SharedValue<float>? strikePointsWinThreshold;

    /// <summary>The strike points this level must exceed to be won.</summary>
    public float threshold = 30f;

    /// <summary>The shared value the rig moves at.</summary>
    public SharedValue<float>? moveSpeed;

    /// <summary>The rig's speed along this level's track, in units per second.</summary>
    public float speed = 2.5f;

    protected override void Awake() => Apply();

    /// <summary>Writes the threshold and the speed into their shared values (an empty reference is skipped).</summary>
    public void Apply()
    {
        if (strikePointsWinThreshold is not null && float.IsFinite(threshold))
            strikePointsWinThreshold.Value = threshold;
        if (moveSpeed is not null && IsSpeed(speed))
            moveSpeed.Value = speed;
    }

    /// <summary>Whether <paramref name="value"/> moves the rig on: finite and at least <see cref="MinSpeed"/>.</summary>
    public static bool IsSpeed(float value) => float.IsFinite(value) && value >= MinSpeed;

    /// <summary>Puts the shared threshold and speed back to their authored values: done before each level is made.</summary>
    public static void ResetShared(World world)
    {
        foreach (var name in (ReadOnlySpan<string>)[ThresholdAsset, SpeedAsset])
        {
            if (world.FindAsset<SharedValue<float>>(name) is { } value)
                value.Value = value.InitialValue;
        }
    }

    /// <summary>
    /// After a level is in place: a speed that would not move the rig (set by the level in a way no check saw)
    /// goes back to the authored one, with an error, so the level still ends.
    /// </summary>
    public static void KeepPlayable(World world)
    {
        if (world.FindAsset<SharedValue<float>>(SpeedAsset) is { } speed && !IsSpeed(speed.Value))
        {
            world.Log.Error($"{SpeedAsset} is {speed.Value}; the rig's speed must be finite and at least {MinSpeed}. It moves at {speed.InitialValue} instead.");
            speed.Value = IsSpeed(speed.InitialValue) ? speed.InitialValue : 2.5f;
        }
        if (world.FindAsset<SharedValue<float>>(ThresholdAsset) is { } threshold && !float.IsFinite(threshold.Value))
        {
            world.Log.Error($"{ThresholdAsset} is {threshold.Value}; it goes back to {threshold.InitialValue}.");
            threshold.Value = threshold.InitialValue;
        }
    }
}
