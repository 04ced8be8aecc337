using Platform;

/// <summary>
/// A level's own tuning, on the level's root: its win threshold and the rig's speed. The level loader writes them
/// into the shared values the game flow and the rig read when it creates the level (a level without one gets the
/// shared values' initial values, never the previous level's); the editor shows and edits it, the generator writes it.
/// </summary>
public class LevelTuning : Component
{
    /// <summary>The strike points this level must exceed to be won.</summary>
    public float threshold = 30f;

    /// <summary>The rig's speed along this level's track, in units per second.</summary>
    public float speed = 2.5f;

    /// <summary>
    /// Writes the tuning of <paramref name="level"/> (its root's <see cref="LevelTuning"/>, or the initial values when
    /// it has none) into <paramref name="winThreshold"/> and <paramref name="rigSpeed"/>; an empty reference is skipped.
    /// </summary>
    public static void Apply(SceneObject level, SharedValue<float>? winThreshold, SharedValue<float>? rigSpeed)
    {
        var tuning = level.GetComponent<LevelTuning>();
        if (winThreshold is not null)
            winThreshold.Value = tuning?.threshold ?? winThreshold.InitialValue;
        if (rigSpeed is not null)
            rigSpeed.Value = tuning?.speed ?? rigSpeed.InitialValue;
    }
}
