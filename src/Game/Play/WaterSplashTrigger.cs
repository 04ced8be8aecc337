/// <summary>Water: a splash plays on the surface where a ball or a pin falls in. The ball itself is left alone; a pin sinks.</summary>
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
        var pin = other.SceneObject.GetComponent<PinBehaviour>();
        if (pin.IsAlive())
        {
            if (pin.IsSinking)
                return;
            pin.Sink();
            Splash(pin.Transform.Position);
            return;
        }
        var ball = other.SceneObject.GetComponent<BallBehaviour>();
        if (!ball.IsAlive())
            return;
        Splash(ball.Transform.Position);
        onFallIntoWater.Invoke();
    }

    private void Splash(Vector3 at)
    {
        var position = at.Change3(y: Transform.Position.Y + SurfaceLift);
        var splash = Instantiate(waterParticles!, position, waterParticles!.Transform.Rotation, parent!.Value?.Transform);
        splash.Play();
    }
}
