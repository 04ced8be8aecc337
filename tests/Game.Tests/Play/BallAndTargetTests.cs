/*
 * Puts balls, pins, spikes, holes and water into a small physics scene and checks what each
 * contact does to the bodies, their effects and the events they raise. Every test gets its own
 * PlayScene, and a Journal component records the name and time of each ball event. Most tests
 * place a target, launch a ball along Z, advance the host until something is recorded or
 * destroyed, and then compare times, velocities or positions. Others call the hit or capture
 * method directly, to isolate its arithmetic from the collision that would normally lead to it.
 */
namespace Pinfall.Game.Tests.Play;

public class BallAndTargetTests : IDisposable
{
    private readonly PlayScene _s = new();
    private readonly Journal _journal;

    public BallAndTargetTests()
    {
        // The listeners go on _s.Ball, not on the balls under test, so they must be added before
        // MakeBall produces a ball that reports through them.
        _journal = _s.World.CreateObject("Journal").AddComponent<Journal>();
        _s.Ball.onPinInteraction.Add(_journal, nameof(Journal.Note), "pin");
        _s.Ball.onSpikeInteraction.Add(_journal, nameof(Journal.Note), "spike");
        _s.Ball.onHoleInteraction.Add(_journal, nameof(Journal.Note), "hole");
    }

    public void Dispose() => _s.Dispose();

    private SceneObject Spike(Vector3 position)
    {
        var spike = _s.MakeVolume("Spike", position, new Vector3(1f, 1f, 0.2f), solid: true);
        spike.AddComponent<SpikeBehaviour>();
        return spike;
    }

    [Theory]
    [InlineData("pin", 0.1f)]
    [InlineData("spike", 0f)]
    public void ABallBurstsATenthOfASecondAfterStrikingAPinAndAtOnceOnASpike(string target, float burstDelay)
    {
        // The pin's own removal is set to 5 seconds, far beyond the wait, so it cannot interfere
        // with the timing of the burst.
        if (target == "pin")
            _s.MakePin(new Vector3(0f, 0.3f, 1.5f), despawnTime: 5f);
        else
            Spike(new Vector3(0f, 0.5f, 1.5f));
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f), new Vector3(0f, 0f, 6f));
        // Taken while the ball is alive, because the effect has to be examined after the ball is
        // gone.
        var burst = ball.explodeParticles!;

        Assert.True(_s.Host.AdvanceUntil(() => _journal.entries.Count > 0, 120));
        var hit = _journal.entries.Single();
        Assert.Equal(target, hit.Name);
        Assert.True(_s.Host.AdvanceUntil(() => ball.IsDestroyed, 60));
        var gone = (float)_s.World.Clock.GameTime;

        // Destruction lands at the end of the frame whose game time reaches the delay.
        Assert.InRange(gone - hit.Time, burstDelay - 0.001f, burstDelay + HeadlessHost.DefaultFrameTime + 0.001f);
        // The effect must outlive the ball. Having no parent, it is not destroyed along with the
        // ball's hierarchy and can play on.
        Assert.True(burst.IsAlive());
        Assert.Null(burst.Transform.Parent);
        Assert.True(burst.IsPlaying);
    }

    /// <summary>
    /// Centre height that leaves a gap of 0.001 under the ball, so it does not start out
    /// overlapping the floor.
    /// </summary>
    private const float BallRadiusAboveFloor = PlayScene.BallRadius + 0.001f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABallBurstsWhenItsLifetimeEndsWithOrWithoutABurstEffect(bool withEffect)
    {
        // The lifetime is shared through this value and is set before the ball is made. The checks
        // bracket it: at 0.45 seconds the ball lives, at 0.55 it is gone.
        _s.ballLifetime.Value = 0.5f;
        if (!withEffect)
            _s.Ball.explodeParticles = null;
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f));
        _s.Host.AdvanceSeconds(0.45f);
        Assert.False(ball.IsDestroyed);
        _s.Host.AdvanceSeconds(0.1f);
        Assert.True(ball.IsDestroyed);
        // Bursting must also give the ball's place under the live ball cap back, with or without
        // an effect.
        Assert.Equal(0, _s.ballCap.LiveCount);
    }

    /// <summary>
    /// The push is the ball's direction times force 2, plus 1 upward, so speed does not count. In
    /// the last row (3, 0, 4) has length 5 and direction (0.6, 0, 0.8), giving (1.2, 1, 1.6). The
    /// first row has no direction at all and must give the upward part alone, not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 1f, 2f)]
    [InlineData(3f, 0f, 4f, 1.2f, 1f, 1.6f)]
    public void APinStruckTakesAnImpulseAlongTheBallAndUpwardEvenFromABallAtRest(float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var pin = _s.MakePin(new Vector3(0f, 2f, 3f), force: 2f, upForce: 1f);
        _s.Host.Step();
        var mass = pin.rigidbody!.Mass;
        var before = pin.rigidbody.Velocity;
        pin.OnBallHit(new Vector3(vx, vy, vz));
        // Velocity change times mass recovers the impulse, which keeps the expected numbers
        // independent of the pin's mass.
        var change = (pin.rigidbody.Velocity - before) * mass;
        Assert.Equal(ex, change.X, 4);
        Assert.Equal(ey, change.Y, 4);
        Assert.Equal(ez, change.Z, 4);
    }

    [Fact]
    public void APinHitTwiceIsRemovedByTheFirstRemovalAndItsPuffPlaysOnce()
    {
        var pin = _s.MakePin(new Vector3(0f, 0.3f, 3f), despawnTime: 1f);
        var puff = pin.despawnParticles!;
        // Keeps the puff running up to the last check, about half a second into its playback.
        puff.Duration = 5f;
        _s.Host.Step();
        pin.OnBallHit(Vector3.UnitZ);
        _s.Host.AdvanceSeconds(0.25f);
        pin.OnBallHit(Vector3.UnitZ);
        // Now 0.95 seconds after the first hit, just short of the despawn time of 1.
        _s.Host.AdvanceSeconds(0.7f);
        Assert.False(pin.IsDestroyed);
        Assert.False(puff.IsPlaying);

        _s.Host.AdvanceSeconds(0.1f);
        Assert.True(pin.IsDestroyed);
        Assert.True(puff.IsPlaying);
        Assert.Null(puff.Transform.Parent);

        // The second removal would have restarted the puff a quarter second later.
        _s.Host.AdvanceSeconds(0.5f);
        // The puff starts about 1 second after the first hit and is read at about 1.55, so it
        // stands near 0.55. A restart at 1.25 would leave it near 0.3, below the range.
        Assert.InRange(puff.PlaybackTime, 0.45f, 0.6f);
    }

    [Fact]
    public void ABallStrikingAPinOnTheCourseKnocksItAndThePinLeavesAfterItsDespawnTime()
    {
        var pin = _s.MakePin(new Vector3(0f, 0.3f, 1.5f), despawnTime: 0.5f, force: 3f, upForce: 2f);
        _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f), new Vector3(0f, 0f, 6f));
        Assert.True(_s.Host.AdvanceUntil(() => _journal.entries.Count > 0, 120));
        _s.Host.Step();
        Assert.True(pin.rigidbody!.Velocity.Y > 0.5f);
        Assert.True(pin.rigidbody.Velocity.Z > 0.5f);
        // Time runs from the hit: one step plus 0.4 seconds falls short of the 0.5 second despawn
        // time, and the further 0.15 passes it.
        _s.Host.AdvanceSeconds(0.4f);
        Assert.False(pin.IsDestroyed);
        _s.Host.AdvanceSeconds(0.15f);
        Assert.True(pin.IsDestroyed);
    }

    [Fact]
    public void ABallEnteringAPinsTriggerHitsThePinButDoesNotBurst()
    {
        var pin = _s.MakePin(new Vector3(0f, 0.3f, 1.5f), despawnTime: 5f);
        // A trigger no longer rests on the floor, so the body is made kinematic to keep the pin at
        // its height until the ball arrives.
        pin.rigidbody!.IsKinematic = true;
        pin.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f), new Vector3(0f, 0f, 6f));
        // The journal stays silent here, so the pending Despawn call serves as the sign that the
        // pin was hit. The 5 second delay keeps it pending while this polls.
        Assert.True(_s.Host.AdvanceUntil(() => pin.IsInvoking(nameof(PinBehaviour.Despawn)), 120));
        // Well past the tenth of a second after which a solid strike would have burst the ball.
        _s.Host.AdvanceSeconds(0.5f);
        Assert.False(ball.IsDestroyed);
        Assert.Empty(_journal.entries);
    }

    [Fact]
    public void AHoleCaptureSlowsTheBallToTwoMovesItToTheFallThroughLayerAndPullsItDown()
    {
        var hole = _s.World.CreateObject("Hole");
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f));
        _s.Host.Step();
        // Speed 5 is cut to 2 with the direction kept, a factor of 0.4: (3, 0, 4) becomes (1.2, 0,
        // 1.6).
        ball.rigidbody!.Velocity = new Vector3(3f, 0f, 4f);

        ball.HandleHole(hole);

        Assert.Equal(PlayScene.FallThroughLayer, ball.SceneObject.Layer);
        Assert.Equal(new Vector3(1.2f, 0f, 1.6f), ball.rigidbody.Velocity);
        Assert.Same(hole, ball.holeFallTarget);
        Assert.Equal(["hole"], _journal.Names);
        // Earth gravity would add only about 0.2 downward in this step, so passing 1 needs the
        // extra force.
        _s.Host.Step(0.02f);
        Assert.True(ball.rigidbody.Velocity.Y < -1f); // the force of 100 down on a light ball
    }

    [Fact]
    public void ABallRollingIntoAHoleFallsThroughTheCourse()
    {
        var hole = _s.MakeVolume("Hole", new Vector3(0f, 0.2f, 2f), new Vector3(1f, 0.4f, 1f), PlayScene.HoleLayer);
        hole.AddComponent<HoleBehaviour>();
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f), new Vector3(0f, 0f, 4f));
        Assert.True(_s.Host.AdvanceUntil(() => _journal.entries.Count > 0, 120));
        Assert.Equal(["hole"], _journal.Names);
        _s.Host.AdvanceSeconds(1f);
        Assert.True(ball.Transform.Position.Y < -1f);
        // The hole spans Z from 1.5 to 2.5. The ball must drop within about that span, not roll on
        // across it.
        Assert.InRange(ball.Transform.Position.Z, 1.4f, 2.6f);
    }

    /// <summary>
    /// In the second row each horizontal 2 is halved to 1 and then pulled by the offset of 0.5,
    /// leaving 0.5. In the third row X is halved and pulled the other way to 1.5, while Z, with the
    /// ball short of the centre, is only pulled, to 2.5. Y keeps its value in every row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Guidance => new()
    {
        // offset from the hole's centre, velocity, velocity after one physics step
        { Vector3.Zero, new Vector3(1f, -1f, 1f), new Vector3(1f, -1f, 1f) },
        { new Vector3(0.5f, 0f, 0.5f), new Vector3(2f, -1f, 2f), new Vector3(0.5f, -1f, 0.5f) },
        { new Vector3(-0.5f, 0f, -0.5f), new Vector3(2f, -1f, 2f), new Vector3(1.5f, -1f, 2.5f) },
        { new Vector3(0.25f, 0f, 0f), new Vector3(0f, 0f, -2f), new Vector3(-0.25f, 0f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Guidance))]
    public void TheFallGuidanceDampsAndPullsTheHorizontalVelocityTowardTheHole(Vector3 offset, Vector3 velocity, Vector3 expected)
    {
        var hole = _s.World.CreateObject("Hole");
        hole.Transform.Position = new Vector3(2f, 5f, 3f);
        var ball = _s.MakeBall(hole.Transform.Position + offset);
        // Without this, gravity would change Y during the measured step and the expected Y could
        // not equal the starting one.
        ball.rigidbody!.UseGravity = false;
        _s.Host.Step(0.02f);
        // The step above may have moved the ball, so position and velocity are set afresh. The
        // target is assigned last, which leaves exactly one step of guidance to measure.
        ball.Transform.Position = hole.Transform.Position + offset;
        ball.rigidbody.Velocity = velocity;
        ball.holeFallTarget = hole;

        _s.Host.Step(0.02f);

        Assert.Equal(expected.X, ball.rigidbody.Velocity.X, 4);
        Assert.Equal(expected.Y, ball.rigidbody.Velocity.Y, 4);
        Assert.Equal(expected.Z, ball.rigidbody.Velocity.Z, 4);
    }

    [Fact]
    public void ADestroyVolumeBurstsBallsAndLetsOtherBodiesPass()
    {
        _s.MakeVolume("End", new Vector3(0f, 0.5f, 2f), new Vector3(4f, 1f, 0.5f)).AddComponent<BallDestroyTrigger>();
        var ball = _s.MakeBall(new Vector3(0f, BallRadiusAboveFloor, 0f), new Vector3(0f, 0f, 5f));
        var pin = _s.MakePin(new Vector3(1f, 0.3f, 1.2f));
        // The pin flies beside the ball at the same speed and inside the volume's width, so both
        // bodies meet the volume.
        pin.rigidbody!.Velocity = new Vector3(0f, 0f, 5f);
        Assert.True(_s.Host.AdvanceUntil(() => ball.IsDestroyed, 90));
        Assert.True(ball.explodeParticles!.IsPlaying);
        _s.Host.AdvanceSeconds(0.5f);
        Assert.False(pin.IsDestroyed);
        // The volume ends at Z 2.25, so the pin has gone right through it.
        Assert.True(pin.Transform.Position.Z > 2.5f);
    }

    [Fact]
    public void ASplashPlaysOnTheWaterSurfaceWhereTheBallFallsInUnderTheSplashParent()
    {
        // A scene without a floor, so the ball can fall to the water. The class's own scene and
        // journal take no part here.
        using var s = new PlayScene(floor: false);
        var journal = s.World.CreateObject("Journal").AddComponent<Journal>();
        var splashes = s.World.CreateObject("Splashes");
        var water = s.MakeVolume("Water", new Vector3(0f, -2f, 0f), new Vector3(10f, 1f, 10f), layer: 4);
        var trigger = water.AddComponent<WaterSplashTrigger>();
        var template = s.World.CreateObject("Splash", water.Transform);
        // An unusual rotation, so the check below can tell a copied rotation from a default one.
        template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        trigger.waterParticles = template.AddComponent<ParticleEffect>();
        // The template must be silent from the start, or the last check could not show that only
        // the copy was played.
        trigger.waterParticles.Stop(clear: true);
        trigger.parent = new SharedValue<SceneObject> { InitialValue = splashes };
        trigger.onFallIntoWater.Add(journal, nameof(Journal.Note), "water");
        var ball = s.MakeBall(new Vector3(1.25f, 0f, 2.5f));

        Assert.True(s.Host.AdvanceUntil(() => journal.entries.Count > 0, 120));

        Assert.Equal(1, splashes.Transform.ChildCount);
        var splash = splashes.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!;
        Assert.True(splash.IsPlaying);
        // X and Z come from the ball, but the height comes from the water object's position plus
        // the lift, not from the ball or the top of the volume.
        Assert.Equal(new Vector3(1.25f, -2f + WaterSplashTrigger.SurfaceLift, 2.5f), splash.Transform.Position);
        Assert.Equal(template.Transform.Rotation, splash.Transform.Rotation);
        Assert.False(ball.IsDestroyed);
        Assert.False(trigger.waterParticles.IsPlaying);
    }

    [Fact]
    public void EachBallGetsItsOwnTintFromTheGradient()
    {
        var renderer = _s.BallTemplate.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderLibrary.LitShader);
        _s.BallTemplate.AddComponent<BallColorController>().Color = new Gradient(Color.Red, Color.Blue);
        var balls = Enumerable.Range(0, 6).Select(i => _s.MakeBall(new Vector3(i, 3f, 0f)).GetComponent<MeshRenderer>()!).ToList();
        _s.Host.Step();

        var tints = balls.Select(b => b.Material.GetColor(Material.TintProperty)).ToList();
        foreach (var (ball, tint) in balls.Zip(tints))
        {
            Assert.True(ball.HasOwnMaterial(0));
            // Between pure red and pure blue a tint is (1 - t, 0, t), so red and blue add up to 1
            // wherever the ball's colour was drawn.
            Assert.Equal(1f, tint.R + tint.B, 4);
            Assert.Equal(0f, tint.G);
        }
        Assert.True(tints.Distinct().Count() > 1);
        // Tinting must work on each ball's own material; writing to the shared one would recolour
        // the template and all that use it.
        Assert.Equal(Color.White, renderer.SharedMaterial.GetColor(Material.TintProperty));
    }
}
