using Platform;

/// <summary>
/// A level's own tuning: when the level is created it writes its win threshold and the rig's speed into the
/// shared values the game flow and the rig read, so each level can ask for its own.
/// </summary>
public class LevelTuning : Component
{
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
        if (strikePointsWinThreshold is not null)
            strikePointsWinThreshold.Value = threshold;
        if (moveSpeed is not null)
            moveSpeed.Value = speed;
    }
}
