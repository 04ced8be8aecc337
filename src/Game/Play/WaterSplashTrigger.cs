/// <summary>Water: a splash plays on the surface where a ball falls in. The ball itself is left alone.</summary>
public class WaterSplashTrigger : Component
{
    /// <summary>The splash copied for each ball.</summary>
    public ParticleEffect? waterParticles;

    /// <summary>The object the splashes are placed under (they go with it).</summary>
    public SharedValue<SceneObject>? parent;

    /// <summary>Invoked for each ball that falls in.</summary>
    public AuthoredEvent onFallIntoWater = new();

    /// <summary>Splashes sit this far above the water volume's own height.</summary>
    public const float SurfaceLift = 0.01f;

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.SceneObject.GetComponent<BallBehaviour>();
        if (!ball.IsAlive())
            return;
        var position = ball.Transform.Position.Change3(y: Transform.Position.Y + SurfaceLift);
        var splash = Instantiate(waterParticles!, position, waterParticles!.Transform.Rotation, parent!.Value?.Transform);
        splash.Play();
        onFallIntoWater.Invoke();
    }
}
