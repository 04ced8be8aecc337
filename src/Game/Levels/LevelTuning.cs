using Platform;

namespace Pinfall.Levels;

/// <summary>
/// A level's own tuning, on the level's root: its win threshold and the rig's speed. The level loader writes them
/// into the shared values the game flow and the rig read when it creates the level (a level without one gets the
/// shared values' initial values, never the previous level's); the editor shows and edits it, the generator writes it.
/// </summary>
public class LevelTuning : Component
{
    /// <summary>The shared value the strike points must exceed.</summary>
    public const string ThresholdAsset = "StrikePointsWinThreshold";

    /// <summary>The shared value the rig moves at.</summary>
    public const string SpeedAsset = "RigMoveSpeed";

    /// <summary>The slowest the rig may move, in units per second: slower, a level would not end in any time a player waits.</summary>
    public const float MinSpeed = 0.1f;

    /// <summary>The strike points this level must exceed to be won.</summary>
    public float threshold = 30f;

    /// <summary>The rig's speed along this level's track, in units per second.</summary>
    public float speed = 2.5f;

    /// <summary>
    /// Writes the tuning of <paramref name="level"/> (its root's <see cref="LevelTuning"/>, or the initial values when
    /// it has none or a value that would not let the level end) into <paramref name="winThreshold"/> and
    /// <paramref name="rigSpeed"/>; an empty reference is skipped.
    /// </summary>
    public static void Apply(SceneObject level, SharedValue<float>? winThreshold, SharedValue<float>? rigSpeed)
    {
        var tuning = level.GetComponent<LevelTuning>();
        if (winThreshold is not null)
            winThreshold.Value = tuning is not null && float.IsFinite(tuning.threshold) ? tuning.threshold : winThreshold.InitialValue;
        if (rigSpeed is not null)
            rigSpeed.Value = tuning is not null && IsSpeed(tuning.speed) ? tuning.speed : rigSpeed.InitialValue;
    }

    /// <summary>Whether <paramref name="value"/> moves the rig on: finite and at least <see cref="MinSpeed"/>.</summary>
    public static bool IsSpeed(float value) => float.IsFinite(value) && value >= MinSpeed;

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
