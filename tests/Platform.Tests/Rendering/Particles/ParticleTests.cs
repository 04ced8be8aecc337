/*
 * Checks ParticleEffect by playing effects in a HeadlessHost and stepping time by chosen amounts.
 * Tests build their effects through one helper that configures the component before its object
 * enters the world. They then call Play, advance frames, and read particle counts, particle state
 * or the frame's vertices. Emission, ageing and drawing happen during steps, so a step has to
 * follow Play before there is anything to see.
 */
namespace Pinfall.Platform.Tests.Rendering.Particles;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the object outside the world, runs the setup and only then adds it, so the effect
    /// comes alive with its final bursts and limits. PlayOnAwake is off before the setup runs, so
    /// nothing is emitted until a test calls Play.
    /// </summary>
    private ParticleEffect Effect(Action<ParticleEffect> setup, Transform? parent = null)
    {
        var o = new SceneObject("Effect");
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        setup(e);
        _host.World.Add(o, parent);
        return e;
    }

    [Fact]
    public void BurstEmitsAtOnceAndParticlesDieAtTheEndOfTheirLifetime()
    {
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 30));
            e.StartLifetime = new FloatRange(0.5f);
            e.Duration = 0.2f;
        });

        e.Play();
        // Elapsed time goes 0.1, 0.4, 0.65. At 0.4 the duration of 0.2 is over, so emission has
        // ended while the particles, with a lifetime of 0.5, are still there. At 0.65 they are
        // gone too, and only then does IsPlaying turn false.
        _host.Step(0.1f);
        Assert.Equal(30, e.ParticleCount);
        Assert.True(e.IsPlaying);

        _host.Step(0.3f);
        Assert.Equal(30, e.ParticleCount);
        Assert.False(e.IsEmitting);
        _host.Step(0.25f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void EmissionRateMakesParticlesEverySecondWhileLooping()
    {
        var e = Effect(e =>
        {
            e.EmissionRate = 50f;
            e.Looping = true;
            e.StartLifetime = new FloatRange(10f);
        });

        e.Play();
        _host.AdvanceFrames(60, 1f / 60f);

        // 60 frames of 1/60 s at 50 per second make 50 particles. One fewer is allowed because the
        // summed float steps can end just short of a full second. The lifetime of 10 s keeps
        // deaths out of the count.
        Assert.InRange(e.ParticleCount, 49, 50);
        Assert.True(e.IsEmitting);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Shape = ParticleShape.Point;
            e.StartSpeed = new FloatRange(0f);
            e.GravityModifier = 1f;
            e.StartLifetime = new FloatRange(5f);
        });

        e.Play();
        // This short step only brings the particle into being. The ten steps of 0.1 s after it
        // give exactly one second of pull, hence -9.81. Gravity during the first step would add
        // about 0.098 and fail the check.
        _host.Step(0.01f);
        _host.AdvanceFrames(10, 0.1f);

        var p = e.Particles[0];
        Assert.Equal(-9.81f, p.Velocity.Y, 3);
        Assert.True(p.Position.Y < -4f);
    }

    [Fact]
    public void StopEndsEmissionAndClearRemovesTheParticles()
    {
        var e = Effect(e =>
        {
            e.EmissionRate = 100f;
            e.Looping = true;
            e.StartLifetime = new FloatRange(10f);
        });
        e.Play();
        _host.AdvanceFrames(10);

        // Particles live 10 s, so none dies in the frames that follow. An unchanged count then
        // shows that Stop ended emission and left the living particles alone.
        e.Stop();
        var count = e.ParticleCount;
        _host.AdvanceFrames(10);

        Assert.False(e.IsPlaying);
        Assert.Equal(count, e.ParticleCount);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void PlayAlsoPlaysChildEffectsAndPlayingAgainDoesNotRestart()
    {
        var parent = Effect(e => e.Looping = true);
        var child = Effect(e => e.Looping = true, parent.Transform);

        parent.Play();
        _host.AdvanceFrames(30);
        var time = parent.PlaybackTime;
        // No step lies between reading the time and this second Play, so a restart would show as a
        // changed PlaybackTime.
        parent.Play();

        Assert.True(child.IsPlaying);
        Assert.Equal(time, parent.PlaybackTime);
    }

    [Fact]
    public void DetachedEffectPlaysOnAfterItsObjectIsDestroyed()
    {
        var ball = _host.World.CreateObject("Ball");
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 10));
            e.StartLifetime = new FloatRange(1f);
        }, ball.Transform);
        ball.Transform.Position = new Vector3(3f, 0f, 0f);

        e.Play();
        // Must come before the destroy, which would otherwise take the child along. Detaching
        // keeps the world position, so the effect stays at x = 3 where the ball had carried it.
        e.Transform.SetParent(null);
        _host.World.Destroy(ball);
        _host.AdvanceFrames(20);

        Assert.True(ball.IsDestroyed);
        Assert.False(e.IsDestroyed);
        Assert.True(e.IsPlaying);
        Assert.Equal(10, e.ParticleCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), e.Transform.Position);
    }

    [Fact]
    public void ABurstEffectTakesItsRoomWhenItComesAliveNotWhenItPlays()
    {
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 12));
            e.MaxParticles = 100;
        });
        // A second effect is played first so that code run for the first time does its one-off
        // allocations before measuring. The measured effect is already in the world but has not
        // played.
        var other = Effect(e => e.Bursts.Add(new ParticleBurst(0f, 12)));
        other.Play();
        _host.AdvanceFrames(3); // every path warm
        // Measures a frame in which nothing new is played. The frame with the burst is compared
        // with this baseline and not with zero, so only what Play and the burst add would make a
        // difference.
        var idle = GC.GetAllocatedBytesForCurrentThread();
        _host.Step();
        idle = GC.GetAllocatedBytesForCurrentThread() - idle;

        var played = GC.GetAllocatedBytesForCurrentThread();
        e.Play();
        _host.Step();
        played = GC.GetAllocatedBytesForCurrentThread() - played;

        Assert.Equal(12, e.ParticleCount);
        Assert.Equal(idle, played);
    }

    [Fact]
    public void StopActionDestroyRemovesTheObjectOnceTheLastParticleDied()
    {
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.StartLifetime = new FloatRange(0.2f);
            e.Duration = 0.1f;
            e.StopAction = ParticleStopAction.Destroy;
        });

        // Half a second is longer than the duration and lifetime together (0.1 + 0.2), so an
        // effect that counted down without being played would be gone by now.
        _host.AdvanceSeconds(0.5f);
        Assert.False(e.SceneObject.IsDestroyed); // waiting to be played (a burst on a ball) is not stopping

        e.Play();
        _host.AdvanceSeconds(0.5f);

        Assert.True(e.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ParticlesAreDrawnAsCameraFacingQuadsSizedAndColouredOverTheirLife()
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        var e = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 2));
            e.StartSpeed = new FloatRange(0f);
            e.StartSize = new FloatRange(1f);
            e.StartLifetime = new FloatRange(1f);
            e.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            e.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
        });

        e.Play();
        // The first step creates the particles at age 0 and the next two bring them to 0.5 of
        // their 1 s life. Size runs from 1 to 0 and alpha from 1 to 0, so both are expected at
        // 0.5.
        _host.Step(0.25f);
        _host.AdvanceFrames(2, 0.25f);

        var v = _host.Frame.GeometryVertices.ToArray();
        // Two particles with four corners each. Neighbouring corners v[0] and v[1] span one side,
        // so their distance is the particle's size.
        Assert.Equal(8, v.Length);
        Assert.Equal(0.5f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(0.5f, v[0].Color.A, 4);
        // The camera looks along z, so quads that face it have no depth of their own.
        Assert.All(v, x => Assert.Equal(0f, x.Position.Z, 5));
    }

    [Fact]
    public void TheFirstFrameWithParticlesTakesTheGeometryRoomThatBurstsPilingUpNeedNotGrow()
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        // ToList creates all four effects before the first step. A lazy query would create each
        // one inside the loop, in the middle of what is being watched.
        var effects = Enumerable.Range(0, 4).Select(_ => Effect(e =>
        {
            e.MaxParticles = 500;
            e.Bursts.Add(new ParticleBurst(0f, 500));
            e.StartSpeed = new FloatRange(0f);
            e.StartLifetime = new FloatRange(10f);
        })).ToList();

        // One burst of 500 a frame: the frame's quads go from 2,000 to 8,000 vertices with no new room.
        var counts = new List<int>();
        // A set keeps one entry per distinct capacity, so a single entry at the end means the list
        // never grew between frames.
        var capacities = new HashSet<int>();
        foreach (var e in effects)
        {
            e.Play();
            _host.Step(0.02f);
            counts.Add(_host.Frame.GeometryVertices.Length);
            capacities.Add(_host.Frame.GeometryVertexList.Capacity);
        }

        // Each burst adds 500 quads of four vertices, 2,000 in all, and with a lifetime of 10 s
        // the earlier bursts are still being drawn.
        Assert.Equal([2000, 4000, 6000, 8000], counts);
        Assert.Equal([DrawList.GeometryReserve], capacities);
    }
}
