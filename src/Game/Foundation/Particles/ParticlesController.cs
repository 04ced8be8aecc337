/// <summary>Starts, stops or clears a particle effect for the authored wiring; left empty, it takes the effect on its own object on its first frame.</summary>
public class ParticlesController : Component
{
    public ParticleEffect? particle;

    protected override void Start()
    {
        if (particle is null)
            particle = GetComponent<ParticleEffect>();
    }

    [Wired]
    public void Play() => particle!.Play();

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    [Wired]
    public void Stop() => particle!.Stop();

    /// <summary>Removes every live particle.</summary>
    public void Clear() => particle!.Clear();
}
