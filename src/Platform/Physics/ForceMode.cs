namespace Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × acceleration), acting during the next physics step.</summary>
    Force = 0,

    /// <summary>An acceleration, regardless of mass, acting during the next physics step.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum: the velocity changes at once by the impulse over the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange = 2,
}
