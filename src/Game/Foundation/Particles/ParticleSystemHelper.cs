/// <summary>Plays a particle effect unless it is already playing; left empty, it takes the effect on its own object when its values are edited.</summary>
public class ParticleSystemHelper : Component
{
    public ParticleEffect? particleSystemTarget;

    protected override void OnValidate()
    {
        if (particleSystemTarget is null)
            particleSystemTarget = GetComponent<ParticleEffect>();
    }

    /// <summary>Starts the effect if it is not playing; nothing without an effect.</summary>
    public void PlayIfNotPlaying()
    {
        if (particleSystemTarget is not null && !particleSystemTarget.IsPlaying)
            particleSystemTarget.Play();
    }
}
