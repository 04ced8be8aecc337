/*
 * Checks the camera components by stepping a headless world with chosen frame times and reading
 * back transforms, fields of view and noise gains. xUnit creates a new instance of the class for
 * each test case, so the host in _host is fresh every time and Dispose ends it. MainCamera
 * supplies the tagged camera for tests whose component looks for one, and AssertYaw compares turns
 * about the vertical axis.
 */
namespace Pinfall.Game.Tests.Foundation.Cameras;

public sealed class CameraBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tag is what lets other components find this camera. The aspect is set here, before the
    /// component under test is added, because that one may read it at once.
    /// </summary>
    private Camera MainCamera(float aspect)
    {
        var obj = _host.World.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.Aspect = aspect;
        return camera;
    }

    /// <summary>
    /// The horizontal view is kept by scaling the tangent of the half angle. At aspect 0.45: tan
    /// 30° × 0.5625 / 0.45 = 0.7217, whose arctangent is 35.82°, so the field of view is 71.64°.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 60f)]
    [InlineData(0.45f, 71.64f)]
    [InlineData(0.75f, 46.83f)]
    public void AutoFovKeepsTheReferenceScreensHorizontalView(float aspect, float expected)
    {
        var camera = MainCamera(aspect);
        _host.World.CreateObject("Fit").AddComponent<CameraAutoFOV>();
        // No frame is stepped, so the fit must already be done when the component is added.
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void DepthAsksItsCameraForADepthTexture()
    {
        var obj = _host.World.CreateObject("Cam");
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraDepth>();
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);
    }

    [Fact]
    public void BlendEventsComeOnTheFirstAndLastFramesOfABlend()
    {
        var rig = _host.World.CreateObject("Main Camera");
        var brain = rig.AddComponent<CameraBrain>();
        // At 0.02 seconds a step, a blend of 0.05 seconds lasts over more than one frame, so its
        // start and its end are seen on different frames.
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 0.05f);
        var watcher = rig.AddComponent<CheckForCameraBlending>();
        var a = _host.World.CreateObject("A").AddComponent<VirtualCamera>();
        a.Priority = 10;
        var b = _host.World.CreateObject("B").AddComponent<VirtualCamera>();
        b.Priority = 5;
        var events = new List<(string, bool)>();
        // The handlers also note whether the brain is blending at the moment they are called,
        // which ties each event to the right frame.
        void Started() => events.Add(("started", brain.IsBlending));
        void Finished() => events.Add(("finished", brain.IsBlending));
        // The events are static and outlive the host, so the handlers are taken off again in the
        // finally block.
        CheckForCameraBlending.OnCameraBlendStarted += Started;
        CheckForCameraBlending.OnCameraBlendFinished += Finished;
        try
        {
            // Camera A, with priority 10 against 5, takes over here without any event: the first
            // camera to go live does not count as a blend.
            _host.AdvanceFrames(3, 0.02f);
            Assert.Empty(events);
            b.Priority = 20;
            var frames = 0;
            // The limit of 20 frames makes a missing event fail the assertion below instead of
            // looping forever.
            while (events.Count < 2 && frames++ < 20)
                _host.Step(0.02f);
            // The start is seen while the brain blends, the finish on the first frame it no longer does.
            Assert.Equal([("started", true), ("finished", false)], events);
            // Extra frames after the blend would reveal an event raised more than once.
            _host.AdvanceFrames(5, 0.02f);
            Assert.Equal(2, events.Count);
            Assert.False(watcher.wasBlendingLastFrame);
        }
        finally
        {
            CheckForCameraBlending.OnCameraBlendStarted -= Started;
            CheckForCameraBlending.OnCameraBlendFinished -= Finished;
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void LookAtCameraFacesTheMainCameraWithAZeroUpAsWorldUp(float ux, float uy, float uz)
    {
        var camera = MainCamera(1f);
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        var look = _host.World.CreateObject("Sign").AddComponent<LookAtCamera>();
        look.worldUp = new Vector3(ux, uy, uz);
        look.additionalRotation = new Vector3(0f, 180f, 0f);
        _host.Step();
        // A zero up vector is replaced in the field itself, not just for the calculation, so both
        // cases end with the same value.
        Assert.Equal(Vector3.UnitY, look.worldUp);
        // Facing +x, then turned half round: its forward points away from the camera.
        Assert.True(Vector3.Distance(-Vector3.UnitX, look.Transform.Forward) < 1e-4f, look.Transform.Forward.ToString());
    }

    [Fact]
    public void LookAtTargetTurnsToItsTargetAndKeepsItsRotationWithoutOne()
    {
        var target = _host.World.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -5f);
        var look = _host.World.CreateObject("Turret").AddComponent<LookAtTargetObject>();
        look.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        _host.Step();
        // Rotations are compared by the angle between them, as different Euler angles can describe
        // the same rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 30f, 0f), look.Transform.Rotation) < 0.01f);
        look.target = new ValueRef<SceneObject?>(target);
        _host.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitZ, look.Transform.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void DevRotatorSpinsAHundredAndTwentyDegreesASecond(float seconds)
    {
        var rotator = _host.World.CreateObject("Spin").AddComponent<DevCameraRotator>();
        // An eighth of a second is exact in binary, so the division gives whole numbers (0.25 /
        // 0.125 = 2) and the cast drops nothing.
        var frames = (int)(seconds / 0.125f);
        _host.AdvanceFrames(frames, 0.125f);
        AssertYaw(120f * seconds, rotator.Transform);
    }

    [Fact]
    public void DevRotatorTakesTheWheelAndItsKeys()
    {
        var rotator = _host.World.CreateObject("Spin").AddComponent<DevCameraRotator>();
        // The first Space stops the spin, so the yaw stays at 0 and the 30 degrees that follow
        // come from the wheel alone. The second Space, together with Left, turns it back by 120 ×
        // 0.125 = 15 degrees, from 30 to 15.
        _host.Pointer.Key("Space");
        _host.Step(0.125f);
        AssertYaw(0f, rotator.Transform);
        _host.Pointer.Wheel = 2f;
        _host.Step(0.125f);
        AssertYaw(30f, rotator.Transform);
        _host.Pointer.Key("Space");
        _host.Pointer.Key("Left");
        _host.Step(0.125f);
        AssertYaw(15f, rotator.Transform);
    }

    [Fact]
    public void AShakeSnapsTheRunningOneToItsEndSoShakesNeverStack()
    {
        var shake = _host.World.CreateObject("Cam").AddComponent<CameraShake>();
        shake.shakeDuration = 1f;
        shake.shakeStrenght = new Vector3(1f, 1f, 0f);
        shake.vibrato = 10;
        shake.randomness = 90f;
        shake.Shake();
        // These frames must end inside the one-second shake, or the camera would be back at rest
        // already.
        _host.AdvanceFrames(10);
        Assert.NotEqual(Vector3.Zero, shake.Transform.LocalPosition);
        shake.Shake();
        // Checked without a step in between: starting the second shake itself puts the camera
        // back. Otherwise the new shake would take the displaced position as its rest.
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
        _host.AdvanceSeconds(1.2f);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
    }

    [Fact]
    public void VirtualCameraShakesForItsDurationAndASecondShakeRestartsTheWait()
    {
        var obj = _host.World.CreateObject("Vcam");
        var vcam = obj.AddComponent<VirtualCamera>();
        var shaker = obj.AddComponent<VirtualCameraShaker>();
        _host.Step(0.1f);
        Assert.Equal((0.1f, 1f), (vcam.Noise.AmplitudeGain, vcam.Noise.FrequencyGain));

        shaker.ShakeCamera(0.5f);
        Assert.Equal((0.5f, 10f), (vcam.Noise.AmplitudeGain, vcam.Noise.FrequencyGain));
        _host.AdvanceFrames(3, 0.1f);
        // The first argument is the duration, followed by amplitude and frequency. This call comes
        // 0.3 seconds into the first shake, so four frames later, at 0.7, the first would have
        // ended but the second is only 0.4 old. Two more frames pass its 0.5, and the idle gains
        // return.
        shaker.ShakeCamera(0.5f, 2f, 3f);
        Assert.Equal((2f, 3f), (vcam.Noise.AmplitudeGain, vcam.Noise.FrequencyGain));
        _host.AdvanceFrames(4, 0.1f);
        Assert.Equal(2f, vcam.Noise.AmplitudeGain);
        _host.AdvanceFrames(2, 0.1f);
        Assert.Equal((0.1f, 1f), (vcam.Noise.AmplitudeGain, vcam.Noise.FrequencyGain));
    }

    private static void AssertYaw(float degrees, Transform t)
        => Assert.True(Rotation.Angle(Rotation.Euler(0f, degrees, 0f), t.Rotation) < 0.01f, $"{t.EulerAngles} instead of a yaw of {degrees}");
}
