namespace Platform;

/// <summary>How a rigid body finds its contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the step's positions; small fast bodies may pass through thin walls.</summary>
    Discrete = 0,

    /// <summary>Sweeps the body's motion over the step, so that a small fast body does not tunnel.</summary>
    Continuous = 1,
}
