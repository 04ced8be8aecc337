/*
 * Follows pins after they fall or are struck: sinking in water, the camera shake for many hits in
 * a short time, and the knocked event. Each test builds its own world, a play scene where pins are
 * needed and a bare host for the shake. Time passes only when a test advances the host, so the
 * intervals between hits are set by the test and not by the wall clock.
 */
namespace Pinfall.Game.Tests.Play;

public class SinkAndShakeTests
{
    [Fact]
    public void APinThatFallsIntoWaterSplashesSinksAndIsGone()
    {
        using var s = new PlayScene(floor: false);
        var splashes = s.World.CreateObject("Splashes");
        var water = s.MakeVolume("Water", new Vector3(0f, -2f, 0f), new Vector3(10f, 1f, 10f), layer: 4);
        var trigger = water.AddComponent<WaterSplashTrigger>();
        var template = s.World.CreateObject("Splash", water.Transform);
        trigger.waterParticles = template.AddComponent<ParticleEffect>();
        // Stopped so that the template does not play by itself; the effect seen later is a copy
        // placed under the Splashes object.
        trigger.waterParticles.Stop(clear: true);
        trigger.parent = new SharedValue<SceneObject> { InitialValue = splashes };
        trigger.onFallIntoWater.Add(s.World.CreateObject("Counter").AddComponent<Counter>(), nameof(Counter.Count));
        var pin = s.MakePin(new Vector3(1f, 0f, 2f));
        // The field is a bit mask while the layer asserted below is a plain index, hence the
        // shift.
        pin.sinkLayer = 1 << PlayScene.FallThroughLayer;

        Assert.True(s.Host.AdvanceUntil(() => pin.IsSinking, 120));
        Assert.Equal(PlayScene.FallThroughLayer, pin.SceneObject.Layer);
        Assert.Equal(1, splashes.Transform.ChildCount);
        Assert.Equal(0, Counter.Seen); // the balls' splash event is not a pin's
        s.Host.AdvanceSeconds(PinBehaviour.SinkSeconds + 0.1f);
        Assert.True(pin.IsDestroyed);
        // Still one: sinking made no second splash, and the splash did not go away with the pin.
        Assert.Equal(1, splashes.Transform.ChildCount);
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so it outlives the world of the test; the assert of 0 relies on nothing having
        /// run Count before.
        /// </summary>
        public static int Seen;
        public void Count() => Seen++;
    }

    /// <summary>
    /// Ten hits span nine gaps, so the time that matters is 9 × apart: 0.81 s, 1.8 s, and 0.45 s
    /// for each half of the twenty.
    /// </summary>
    [Theory]
    [InlineData(10, 0.09f, 1)]  // ten pins in 0.81 s
    [InlineData(9, 0.09f, 0)]   // nine are not a big strike
    [InlineData(10, 0.2f, 0)]   // ten over 1.8 s
    [InlineData(20, 0.05f, 2)]  // twenty at once: two strikes, the count starting afresh after each
    public void TenPinsKnockedWithinASecondShakeTheCamera(int pins, float apart, int shakes)
    {
        using var host = new HeadlessHost();
        var camera = host.World.CreateObject("Camera");
        var shake = camera.AddComponent<CameraShake>();
        shake.shakeDuration = 0.3f;
        shake.shakeStrenght = new Vector3(0.1f, 0.1f, 0f);
        shake.vibrato = 10;
        var strike = camera.AddComponent<StrikeShake>();
        strike.shake = shake;
        host.Step();
        for (var i = 0; i < pins; i++)
        {
            strike.Knocked();
            host.AdvanceSeconds(apart);
        }
        Assert.Equal(shakes, strike.Shakes);
    }

    [Fact]
    public void APinIsCountedOnceHoweverOftenItIsStruck()
    {
        using var s = new PlayScene();
        var knocked = new EventChannel { Name = "PinKnocked" };
        var count = 0;
        knocked.Register(() => count++);
        var pin = s.MakePin(new Vector3(0f, 0.3f, 3f), despawnTime: 5f);
        pin.onKnocked = knocked;
        // Both hits come with no frame between them, so the pin itself must remember that it was
        // already struck.
        pin.OnBallHit(Vector3.UnitZ);
        pin.OnBallHit(Vector3.UnitZ);
        Assert.Equal(1, count);
    }
}
