namespace Platform;

/// <summary>The haptic patterns, numbered as the haptics interface numbers them.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,

    /// <summary>No pattern (the fallback of a continuous haptic).</summary>
    None = 9,
}
