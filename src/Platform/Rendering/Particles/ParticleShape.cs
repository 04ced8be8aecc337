namespace Platform;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the effect's position, in random directions.</summary>
    Sphere = 0,

    /// <summary>In a cone around the effect's forward axis (+z).</summary>
    Cone = 1,

    /// <summary>At the effect's position, along its forward axis.</summary>
    Point = 2,
}
