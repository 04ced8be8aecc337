/*
 * Tilts a rig that carries a camera and checks how much of that tilt SlopeFraming takes out again,
 * at once or over its smoothing time.
 */
namespace Pinfall.Game.Tests.Foundation.Cameras;

public class SlopeFramingTests
{
    /// <summary>
    /// The expected pitch is 25 + rig pitch × (1 − levelling): for a rig at 20 with levelling 0.5
    /// that is 25 + 10 = 35.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 25f)]
    [InlineData(20f, 1f, 25f)]   // down a descent the camera keeps its angle to the horizon
    [InlineData(-15f, 1f, 25f)]  // up a climb too
    [InlineData(20f, 0f, 45f)]   // without levelling it takes the rig's pitch: the flat course beyond rises out of view
    [InlineData(20f, 0.5f, 35f)]
    public void TheCameraUndoesItsShareOfTheRigsPitch(float rigPitchDown, float levelling, float cameraPitchDown)
    {
        using var host = new HeadlessHost();
        var rig = host.World.CreateObject("Rig");
        var camera = host.World.CreateObject("Camera", rig.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 4.4f, -4f);
        camera.Transform.LocalRotation = Rotation.Euler(25f, 0f, 0f);
        var framing = camera.AddComponent<SlopeFraming>();
        framing.rig = rig.Transform;
        framing.levelling = levelling;
        // Without smoothing a single step reaches the final pitch.
        framing.smoothing = 0f;
        // The yaw of 30 shows that the heading does not disturb the pitch.
        rig.Transform.Rotation = Rotation.Euler(rigPitchDown, 30f, 0f);
        host.Step();
        Assert.Equal(cameraPitchDown, SlopeFraming.PitchDown(camera.Transform.Forward), 2);
        // The rig itself must stay as it was set.
        Assert.Equal(rigPitchDown, SlopeFraming.PitchDown(rig.Transform.Forward), 2);
    }

    [Fact]
    public void APitchChangeIsFollowedOverTheSmoothingTime()
    {
        using var host = new HeadlessHost();
        var rig = host.World.CreateObject("Rig");
        var camera = host.World.CreateObject("Camera", rig.Transform);
        camera.Transform.LocalRotation = Rotation.Euler(25f, 0f, 0f);
        var framing = camera.AddComponent<SlopeFraming>();
        framing.rig = rig.Transform;
        framing.smoothing = 0.25f;
        // Lets the camera settle on the level rig before the tilt.
        host.Step();
        rig.Transform.Rotation = Rotation.Euler(20f, 0f, 0f);
        host.Step();
        var early = SlopeFraming.PitchDown(camera.Transform.Forward);
        // The tilt throws the camera to 25 + 20 = 45. The range leaves out both ends, so it may
        // neither stay there nor jump straight back to 25.
        Assert.InRange(early, 25.5f, 44f); // on its way back
        host.AdvanceSeconds(2f);
        Assert.Equal(25f, SlopeFraming.PitchDown(camera.Transform.Forward), 1);
    }
}
