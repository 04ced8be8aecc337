namespace Pinfall.Game.Tests.Play;

/// <summary>
/// A small course built in code: a 540×960 screen, a camera tagged "MainCamera" above and behind the
/// origin looking forward and down, a flat static floor on the track layer, and a ball template (body,
/// sphere collider on the ball layer, <see cref="BallBehaviour"/> with a burst effect) counted under a
/// live-ball cap. Tests add pins, holes and the drawing rig as they need them.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public const int BallLayer = 8;
    public const int PinLayer = 9;
    public const int TrackLayer = 10;
    public const int HoleLayer = 12;
    public const int FallThroughLayer = 14;
    public const float BallRadius = 0.15f;

    public readonly SharedValue<float> impulseForce = new() { Name = "Impulse", InitialValue = 0f };
    public readonly SharedValue<float> ballLifetime = new() { Name = "Lifetime", InitialValue = 8f };
    public readonly BallCap ballCap = new() { Name = "BallCap" };

    public PlayScene(bool floor = true)
    {
        Host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        World.MakeCurrent();
        foreach (var layer in new[] { TrackLayer, HoleLayer, PinLayer, BallLayer })
            Physics.IgnoreLayerCollision(FallThroughLayer, layer);
        World.AddAsset(impulseForce);
        World.AddAsset(ballLifetime);
        World.AddAsset(ballCap);

        var camera = World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 6f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 3f));
        Camera = camera.AddComponent<Camera>();
        Camera.FieldOfView = 60f;

        if (floor)
        {
            var ground = World.CreateObject("Floor");
            ground.Layer = TrackLayer;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 80f);
        }

        BallTemplate = new SceneObject("Ball") { Layer = BallLayer };
        var body = BallTemplate.AddComponent<Rigidbody>();
        BallTemplate.AddComponent<SphereCollider>().Radius = BallRadius;
        Ball = BallTemplate.AddComponent<BallBehaviour>();
        Ball.rigidbody = body;
        Ball.impulseForce = impulseForce;
        Ball.ballLifetime = ballLifetime;
        Ball.fallThroughLayer = 1 << FallThroughLayer;
        BallTemplate.AddComponent<LiveBallCounter>().cap = ballCap;
        var burst = new SceneObject("Burst");
        burst.Transform.SetParent(BallTemplate.Transform, false);
        Ball.explodeParticles = burst.AddComponent<ParticleEffect>();
        Ball.explodeParticles.PlayOnAwake = false;
        World.AddTemplate(BallTemplate);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; }
    public SceneObject BallTemplate { get; }

    /// <summary>The ball template's behaviour (tests tune it before making balls).</summary>
    public BallBehaviour Ball { get; }

    /// <summary>A live ball at <paramref name="position"/> with <paramref name="velocity"/>.</summary>
    public BallBehaviour MakeBall(Vector3 position, Vector3 velocity = default)
    {
        var ball = World.Instantiate(BallTemplate, position, Quaternion.Identity, null).GetComponent<BallBehaviour>()!;
        ball.rigidbody!.Velocity = velocity;
        return ball;
    }

    /// <summary>A pin standing at <paramref name="position"/>: a box body on the pin layer with <see cref="PinBehaviour"/>.</summary>
    public PinBehaviour MakePin(Vector3 position, float despawnTime = 1f, float force = 2f, float upForce = 1f)
    {
        var pin = World.CreateObject("Pin");
        pin.Layer = PinLayer;
        pin.Transform.Position = position;
        var body = pin.AddComponent<Rigidbody>();
        pin.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.6f, 0.2f);
        var behaviour = pin.AddComponent<PinBehaviour>();
        behaviour.rigidbody = body;
        behaviour.despawnTime = new SharedValue<float> { InitialValue = despawnTime };
        behaviour.ballCollisionForceMultipler = new SharedValue<float> { InitialValue = force };
        behaviour.ballCollisionUpForceMultipler = new SharedValue<float> { InitialValue = upForce };
        var puff = World.CreateObject("Puff", pin.Transform);
        behaviour.despawnParticles = puff.AddComponent<ParticleEffect>();
        behaviour.despawnParticles.Stop(clear: true);
        return behaviour;
    }

    /// <summary>A static volume (a trigger unless <paramref name="solid"/>) of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public SceneObject MakeVolume(string name, Vector3 position, Vector3 size, int layer = 0, bool solid = false)
    {
        var volume = World.CreateObject(name);
        volume.Layer = layer;
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = !solid;
        return volume;
    }

    /// <summary>Live balls in the world.</summary>
    public int LiveBallCount => World.FindObjectsOfType<BallBehaviour>().Count;

    public void Dispose() => Host.Dispose();
}
