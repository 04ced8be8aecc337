/*
 * Checks that the layer matrix decides which bodies touch, for solid contacts, triggers and matrix
 * or layer changes made while a body rests, and that query masks and layer names follow the same
 * settings. The tests pass Settings() to a PhysicsScene, place a ball over ground on layer 0, step
 * the world and read positions or a ContactLog. The static Physics and LayerMask calls take no
 * scene, so the scene has to be built before them.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class LayerTests
{
    private const int BallLayer = 8;
    private const int ThroughLayer = 14;

    /// <summary>
    /// Builds fresh settings per call, so a test that changes the matrix leaves the others alone.
    /// Only the pair 14 and 0 is switched off; ground and trigger boxes are on layer 0 by default.
    /// </summary>
    private static PhysicsSettings Settings()
    {
        var s = new PhysicsSettings();
        s.SetLayerName(BallLayer, "Ball");
        s.SetLayerName(ThroughLayer, "FallThrough");
        s.SetCollision(ThroughLayer, 0, false);
        return s;
    }

    [Theory]
    [InlineData(BallLayer, true)]
    [InlineData(ThroughLayer, false)]
    public void LayerMatrixDecidesWhetherBallRestsOnGround(int layer, bool rests)
    {
        using var scene = new PhysicsScene(Settings());
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), layer: layer);
        scene.Run(100);
        if (rests)
        {
            Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
            // Count matches the text before the colon, so "TriggerEnter:" would not be counted as
            // "Enter".
            Assert.Equal(1, groundLog.Count("Enter"));
        }
        else
        {
            Assert.True(ball.Transform.Position.Y < -5f);
            Assert.Empty(groundLog.entries);
        }
    }

    [Fact]
    public void LayerMatrixAlsoFiltersTriggers()
    {
        using var scene = new PhysicsScene(Settings());
        // This ground is on layer 0 too, so the ball passes it as well as the volume.
        scene.Ground(top: -3f);
        var volume = scene.TriggerBox(Vector3.Zero, new Vector3(2f, 1f, 2f));
        var log = volume.AddComponent<ContactLog>();
        scene.Ball(new Vector3(0f, 2f, 0f), layer: ThroughLayer);
        scene.Run(60);
        Assert.Empty(log.entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LayerChangeLetsRestingBodyFallThroughAtTheNextStep(bool asleep)
    {
        using var scene = new PhysicsScene(Settings());
        scene.Module.AllowSleeping = asleep;
        scene.Ground();
        // At 0.15, its radius, the ball starts out touching the ground.
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f), layer: BallLayer);
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<Rigidbody>()!;
        scene.Run(150);
        Assert.Equal(asleep, rb.IsSleeping);
        Assert.True(rb.Velocity.Length() < 0.01f, "the ball should be at rest on the ground");
        Assert.Equal(1, log.Count("Enter"));

        ball.Layer = ThroughLayer;
        scene.Run(3);
        // The limit is just 0.01 under the rest height, so a body left asleep or still held by its
        // old contact fails here.
        Assert.True(ball.Transform.Position.Y < 0.14f, $"the ball should be falling, it is at {ball.Transform.Position.Y}");
        scene.Run(30);
        // The ground reaches from 0 down to -1, so at -0.5 the ball is going through the box.
        Assert.True(ball.Transform.Position.Y < -0.5f);
        Assert.Equal(1, log.Count("Exit"));
        Assert.Equal(1, log.Count("Enter"));
    }

    [Fact]
    public void ChangingTheMatrixAtRunTimeReleasesRestingBodies()
    {
        using var scene = new PhysicsScene(Settings());
        scene.Module.AllowSleeping = true;
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f), layer: BallLayer);
        Assert.True(scene.RunUntil(() => ball.GetComponent<Rigidbody>()!.IsSleeping, 400));

        Physics.IgnoreLayerCollision(BallLayer, 0);
        scene.Run(30);

        // The arguments are swapped against the call above, which shows that the setting holds for
        // both orders.
        Assert.True(Physics.GetIgnoreLayerCollision(0, BallLayer));
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void QueriesSeeOnlyTheLayersOfTheirMask()
    {
        using var scene = new PhysicsScene(Settings());
        // The balls overlap and both lie within the 0.3 query sphere, so just the mask can tell
        // them apart.
        scene.Ball(new Vector3(0f, 5f, 0f), layer: BallLayer, name: "OnBall");
        scene.Ball(new Vector3(0.1f, 5f, 0f), layer: 0, name: "OnDefault");
        var ballMask = 1 << BallLayer;

        Assert.True(Physics.CheckSphere(new Vector3(0f, 5f, 0f), 0.3f, ballMask));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 5f, 0f), 0.3f, 1 << ThroughLayer));
        Assert.Equal(["OnBall"], Physics.OverlapSphere(new Vector3(0f, 5f, 0f), 0.3f, ballMask).Select(c => c.SceneObject.Name));
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0f, 5f, 0f), 0.3f).Length);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.1f, 10f, 0f), -Vector3.UnitY), out var hit, 20f, 1 << 0));
        Assert.Equal("OnDefault", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void LayerMaskNamesComeFromTheSettings()
    {
        using var scene = new PhysicsScene(Settings());
        Assert.Equal(BallLayer, LayerMask.NameToLayer("Ball"));
        Assert.Equal("FallThrough", LayerMask.LayerToName(ThroughLayer));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // The unknown name adds no bit: 256 + 16384 + 1 = 16641. "Default" is layer 0 without
        // being named in Settings().
        Assert.Equal((1 << BallLayer) | (1 << ThroughLayer) | 1, LayerMask.GetMask("Ball", "FallThrough", "Default", "Nope"));
        LayerMask mask = 1 << ThroughLayer;
        Assert.True(mask.Contains(ThroughLayer));
        Assert.False(mask.Contains(BallLayer));
    }
}
