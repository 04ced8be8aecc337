namespace Platform;

/// <summary>What happens to an effect's object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
