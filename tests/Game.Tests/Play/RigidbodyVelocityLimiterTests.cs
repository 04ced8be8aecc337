/*
 * Tests a component that cuts a rigidbody's speed to a cap at each physics step and can change
 * that cap for good or for a while. The constructor builds one ball with collider, body and
 * limiter in a world without gravity, and validation links the limiter to the body. Tests then set
 * a cap or velocity, advance time in 0.02 s steps and read back the result.
 */
namespace Pinfall.Game.Tests.Play;

public class RigidbodyVelocityLimiterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _ball;
    private readonly Rigidbody _body;
    private readonly RigidbodyVelocityLimiter _limiter;

    public RigidbodyVelocityLimiterTests()
    {
        // Without gravity the velocity changes only through the limiter, so the expected speeds
        // can be compared directly.
        _host.World.GetModule<PhysicsWorld>().Gravity = Vector3.Zero;
        _ball = _host.World.CreateObject("Ball");
        _ball.AddComponent<SphereCollider>().Radius = 0.15f;
        _body = _ball.AddComponent<Rigidbody>();
        _body.AngularDrag = 0f;
        _limiter = _ball.AddComponent<RigidbodyVelocityLimiter>();
        _host.World.Validate(_limiter);
    }

    public void Dispose() => _host.Dispose();

    private void PhysicsStep() => _host.Step(0.02f);

    [Fact]
    public void ValidationFindsTheBodyAndCreationSetsBothCapsFromTheAuthoredOne()
    {
        Assert.Same(_body, _limiter.rigidbody);
        Assert.Equal(100f, _limiter.currMaxVelocity);
        Assert.Equal(100f, _limiter.initialSpeedLimit);
    }

    [Theory]
    [InlineData(5f, 5f)]      // exactly at the cap: untouched
    [InlineData(4f, 4f)]
    [InlineData(12f, 5f)]     // above: cut to the cap, direction kept
    public void SpeedAboveTheCapIsCutToItAtEveryPhysicsStep(float speed, float expected)
    {
        _limiter.OverrideMaxVelocity(5f);
        // The direction is (0.6, 0, 0.8), so a speed of 12 starts as (7.2, 0, 9.6) and must come
        // out as (3, 0, 4).
        var direction = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        _body.Velocity = direction * speed;
        PhysicsStep();
        Assert.Equal(expected, _body.Velocity.Length(), 1e-4f);
        Assert.True(Vector3.Distance(direction, Vector3.Normalize(_body.Velocity)) < 1e-5f);
    }

    [Fact]
    public void TemporaryCapReturnsTwoRealSecondsAfterTheLatestCall()
    {
        _limiter.TemporarilyOverrideMaxVelocity(10f, 2f);
        _host.AdvanceSeconds(1f, 0.02f);
        // The second call replaces the pending restore of the first, which would have come at 2 s.
        // The new one is due at 3 s, so the cap is still 20 at 2.5 s and back to 100 at 3.1 s.
        _limiter.TemporarilyOverrideMaxVelocity(20f, 2f);
        _host.AdvanceSeconds(1.5f, 0.02f);
        Assert.Equal(20f, _limiter.currMaxVelocity); // 2.5 s after the first call, 1.5 s after the second
        _host.AdvanceSeconds(0.6f, 0.02f);
        Assert.Equal(100f, _limiter.currMaxVelocity);
    }

    [Fact]
    public void PermanentOverrideDuringTemporaryOneIsUndoneByThePendingRestore()
    {
        _limiter.TemporarilyOverrideMaxVelocity(10f, 1f);
        // The pending restore is not cancelled by this call, and it writes the initial limit of
        // 100, not the 30 set here.
        _limiter.OverrideMaxVelocity(30f);
        Assert.Equal(30f, _limiter.currMaxVelocity);
        _host.AdvanceSeconds(1.1f, 0.02f);
        Assert.Equal(100f, _limiter.currMaxVelocity);
    }

    [Fact]
    public void TemporaryCapEndsInRealTimeWhileTheGameIsPaused()
    {
        _limiter.TemporarilyOverrideMaxVelocity(3f, 1f);
        _host.World.Clock.TimeScale = 0f;
        _body.Velocity = new Vector3(50f, 0f, 0f);
        _host.AdvanceSeconds(1.1f, 0.02f);
        Assert.Equal(100f, _limiter.currMaxVelocity);
        Assert.Equal(50f, _body.Velocity.X, 1e-4f); // no physics step ran while paused
        _host.World.Clock.TimeScale = 1f;
        _limiter.OverrideMaxVelocity(20f);
        PhysicsStep();
        Assert.Equal(20f, _body.Velocity.X, 1e-4f); // applied again once physics steps resume
    }

    [Fact]
    public void RestoreOfAnObjectDeactivatedMeanwhileNeverRuns()
    {
        _limiter.TemporarilyOverrideMaxVelocity(10f, 0.5f);
        // Deactivating the object ends the waiting coroutine and activating it again does not
        // resume it, so the temporary cap of 10 stays in force.
        _ball.SetActive(false);
        _host.AdvanceSeconds(1f, 0.02f);
        _ball.SetActive(true);
        _host.AdvanceSeconds(1f, 0.02f);
        Assert.Equal(10f, _limiter.currMaxVelocity);
        Assert.True(_limiter.tempVelocityCoroutine!.IsFinished);
    }

    [Fact]
    public void LimiterWithoutBodyDoesNothingAndReportsNothing()
    {
        // Two cases are covered: a limiter that never had a body, and one whose reference is
        // removed later, which leaves a speed of 500 uncut.
        var lone = _host.World.CreateObject("Lone").AddComponent<RigidbodyVelocityLimiter>();
        _host.World.Validate(lone);
        Assert.Null(lone.rigidbody);
        _host.AdvanceFrames(5, 0.02f);
        _limiter.rigidbody = null;
        _body.Velocity = new Vector3(500f, 0f, 0f);
        PhysicsStep();
        Assert.Equal(500f, _body.Velocity.X, 1e-3f);
        Assert.Equal(0, _host.World.Log.Count(LogLevel.Error) + _host.World.Log.Count(LogLevel.Warning));
    }
}
