/*
 * Checks how a CameraBrain picks among virtual cameras and moves between them. Each test builds a
 * Rig, a headless world with one brain and two cameras, changes priorities or settings between
 * frames, steps the host and reads the brain's transform, lens and blending flag. Changes take
 * effect only when a frame runs, so each one is followed by a step before the asserts. Frames last
 * a sixtieth of a second, which is how the tests turn blend times into frame counts.
 */
namespace Pinfall.Platform.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>Watches the brain's blending flag from its every-frame hook and notes when it changes.</summary>
    private sealed class BlendWatcher : Component
    {
        public CameraBrain? brain;
        public bool was;
        public List<(string Event, int Frame)> events = [];

        protected internal override void Update()
        {
            // Comparing with the value from the previous frame records only the changes. A blend
            // that began and ended between two updates would go unnoticed.
            var now = brain!.IsBlending;
            if (now && !was)
                events.Add(("started", World!.Clock.FrameCount));
            if (!now && was)
                events.Add(("finished", World!.Clock.FrameCount));
            was = now;
        }
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The Host property's initialiser runs before this body, so World can already be used
        /// here. A and B differ only in x, 0 against 10, so during a blend the brain's x is ten
        /// times the progress.
        /// </summary>
        public Rig()
        {
            Brain = World.CreateObject("Main Camera").AddComponent<CameraBrain>();
            A = Add("Start", new Vector3(0f, 5f, -10f), 10);
            B = Add("End", new Vector3(10f, 5f, -10f), 5);
        }

        public HeadlessHost Host { get; } = new();
        public World World => Host.World;
        public CameraBrain Brain { get; }
        public VirtualCamera A { get; }
        public VirtualCamera B { get; }

        /// <summary>
        /// Cameras become enabled in the order they are added, which matters when priorities are
        /// equal: the later one wins.
        /// </summary>
        public VirtualCamera Add(string name, Vector3 position, int priority)
        {
            var cam = World.CreateObject(name).AddComponent<VirtualCamera>();
            cam.Transform.Position = position;
            cam.Priority = priority;
            return cam;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheBrainCutsToTheHighestPriorityCameraAtFirst()
    {
        using var rig = new Rig();
        rig.Host.Step();
        Assert.Same(rig.A, rig.Brain.ActiveVirtualCamera);
        // With no earlier view to blend from, the first camera is taken over at once, so the
        // position is exact after a single frame.
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(rig.A.Transform.Position, rig.Brain.Transform.Position);
        Assert.True(rig.A.IsLive);
        Assert.False(rig.B.IsLive);
    }

    [Fact]
    public void APriorityChangeBlendsOverTheBlendTime()
    {
        using var rig = new Rig();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        rig.Host.Step();
        rig.B.Priority = 20;
        rig.Host.Step();
        Assert.True(rig.Brain.IsBlending);
        // The target counts as active from the first frame of the blend, while the position is
        // still at the starting camera.
        Assert.Same(rig.B, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(0f, rig.Brain.Transform.Position.X, 3);
        rig.Host.AdvanceFrames(30);
        Assert.Equal(5f, rig.Brain.Transform.Position.X, 3); // halfway after half a second
        // That makes 59 of the 60 frames in the one second blend, so it is still running; the next
        // step completes it.
        rig.Host.AdvanceFrames(29);
        Assert.True(rig.Brain.IsBlending);
        rig.Host.Step();
        Assert.False(rig.Brain.IsBlending);
        // Compared without a tolerance: a finished blend must land exactly on the camera, not
        // merely near it.
        Assert.Equal(rig.B.Transform.Position, rig.Brain.Transform.Position);
    }

    [Fact]
    public void BlendStartAndFinishAreSeenOnTheFramesAfterTheyHappen()
    {
        using var rig = new Rig();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.5f);
        var watcher = rig.World.CreateObject("Watcher").AddComponent<BlendWatcher>();
        watcher.brain = rig.Brain;
        rig.Host.AdvanceFrames(5);
        rig.B.Priority = 20;   // between frames 5 and 6
        rig.Host.AdvanceFrames(60);
        // The brain starts the blend in frame 6 and ends it 0.5 s later, in frame 36; the watcher, which
        // runs before the brain in each frame, sees each change one frame later.
        Assert.Equal([("started", 7), ("finished", 37)], watcher.events);
    }

    [Fact]
    public void TheCameraTakesTheLiveViewsFieldOfView()
    {
        using var rig = new Rig();
        // The lens is written to a Camera on the brain's own object, so the component goes there
        // and not on a virtual camera.
        var camera = rig.Brain.SceneObject.AddComponent<Camera>();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        rig.A.FieldOfView = 40f;
        rig.B.FieldOfView = 80f;
        rig.Host.Step();
        Assert.Equal(40f, camera.FieldOfView);
        rig.B.Priority = 20;
        // One frame starts the blend at zero progress and 30 more make half a second: 40 + (80 -
        // 40) × 0.5 = 60.
        rig.Host.AdvanceFrames(31);
        Assert.Equal(60f, camera.FieldOfView, 3);
    }

    /// <summary>Fits the field of view to the screen's shape, once at start or every frame.</summary>
    private sealed class FitToScreen : Component
    {
        public bool everyFrame;

        /// <summary>
        /// The division is in floating point because 10f comes first. A screen of 1000 by 500 would
        /// give 30 + 10 × 500 / 1000 = 35.
        /// </summary>
        public float Fitted => 30f + 10f * World!.Screen.Height / World.Screen.Width;

        /// <summary>
        /// Writes the lens once; with everyFrame off this single write has to outlast later views
        /// and blends.
        /// </summary>
        protected internal override void Start() => GetComponent<Camera>()!.FieldOfView = Fitted;

        protected internal override void Update()
        {
            if (everyFrame)
                GetComponent<Camera>()!.FieldOfView = Fitted;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFieldOfViewSetByABehaviourStaysThroughViewsAndBlends(bool everyFrame)
    {
        using var rig = new Rig();
        var camera = rig.Brain.SceneObject.AddComponent<Camera>();
        var fit = rig.Brain.SceneObject.AddComponent<FitToScreen>();
        fit.everyFrame = everyFrame;
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 0.5f);
        rig.A.FieldOfView = 40f;
        rig.B.FieldOfView = 80f;

        rig.Host.Step();
        // Camera A asks for 40, but the value set by the behaviour wins over the live view's.
        Assert.Equal(fit.Fitted, camera.FieldOfView);
        rig.B.Priority = 20;
        // Ten frames are a third of the half second blend, so the lens is checked in mid-blend;
        // the 30 frames after that carry it past the end.
        rig.Host.AdvanceFrames(10);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(fit.Fitted, camera.FieldOfView);
        rig.Host.AdvanceFrames(30);
        Assert.Equal(fit.Fitted, camera.FieldOfView);
        // Only the lens is held by the behaviour; the position still follows the blend to B.
        Assert.Equal(rig.B.Transform.Position, rig.Brain.Transform.Position);

        // Handing the lens back lets the live view's lens through again.
        fit.everyFrame = false;
        // The every-frame write has to be off before this call, or the next Update would claim the
        // lens again.
        camera.ResetFieldOfView();
        rig.Host.Step();
        Assert.Equal(80f, camera.FieldOfView);
    }

    [Fact]
    public void ABlendThatIsACutDoesNotBlend()
    {
        using var rig = new Rig();
        // The two second time is there to be ignored: the Cut style alone decides that no blend
        // takes place.
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Cut, 2f);
        rig.Host.Step();
        rig.B.Priority = 20;
        rig.Host.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(rig.B.Transform.Position, rig.Brain.Transform.Position);
    }

    [Fact]
    public void DisablingTheLiveCameraHandsTheViewToTheNextAndTiesGoToTheLastEnabled()
    {
        using var rig = new Rig();
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 0.1f);
        // Has the same priority as A but is enabled later, so it wins the tie.
        var c = rig.Add("Same priority as A", new Vector3(0f, 0f, 0f), 10);
        rig.Host.Step();
        Assert.Same(c, rig.Brain.ActiveVirtualCamera);
        // Switching off the component is enough to drop a camera; further down the whole object is
        // switched off, which must work as well.
        c.Enabled = false;
        rig.Host.Step();
        Assert.Same(rig.A, rig.Brain.ActiveVirtualCamera);
        rig.A.SceneObject.SetActive(false);
        // This change arrives while the blend from c to A is still running. Ten frames outlast the
        // 0.1 second blend, which is six frames long.
        rig.Host.AdvanceFrames(10);
        Assert.Same(rig.B, rig.Brain.ActiveVirtualCamera);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(rig.B.Transform.Position, rig.Brain.Transform.Position);
    }

    [Fact]
    public void AVirtualCameraFollowsAndLooksAtItsTargets()
    {
        using var rig = new Rig();
        var player = rig.World.CreateObject("Rig");
        player.Transform.Position = new Vector3(3f, 0f, 4f);
        player.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var ball = rig.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(10f, 0f, 4f);
        // Priority 50 beats both cameras of the rig. The zero position is only a start, as the
        // follow target decides where the camera goes.
        var follow = rig.Add("Follow", Vector3.Zero, 50);
        follow.Follow = player.Transform;
        follow.FollowOffset = new Vector3(0f, 2f, -5f);
        follow.LookAt = ball.Transform;
        rig.Host.Step();
        // The offset turns with the rig: behind it (−z) is −x after a quarter turn to the right.
        Assert.True(Vector3.Distance(new Vector3(-2f, 2f, 4f), rig.Brain.Transform.Position) < 1e-4f, $"{rig.Brain.Transform.Position}");
        // From (-2, 2, 4) to the ball at (10, 0, 4) is (12, -2, 0), which is normalised for the
        // comparison.
        var forward = rig.Brain.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(12f, -2f, 0f)), forward) < 1e-4f, $"{forward}");
    }

    [Fact]
    public void NoiseShakesTheViewWithinItsGainsAndLeavesTheTransform()
    {
        using var rig = new Rig();
        rig.Host.Step();
        Assert.Equal(rig.A.Transform.Position, rig.Brain.Transform.Position);
        rig.A.Noise.AmplitudeGain = 0.5f;
        rig.A.Noise.FrequencyGain = 10f;
        // The furthest the shake can reach is all axes at full amplitude together, so the bound is
        // the length of the amplitude vector times the gain, plus a little for rounding.
        var bound = rig.A.Noise.PositionAmplitude.Length() * 0.5f + 1e-4f;
        // Staying inside the bound would also hold for a camera that never moved, so some visible
        // movement is demanded too.
        var moved = false;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            var offset = Vector3.Distance(rig.A.Transform.Position, rig.Brain.Transform.Position);
            Assert.InRange(offset, 0f, bound);
            moved |= offset > 1e-3f;
        }
        Assert.True(moved);
        // The shake belongs to the view only. If it were written to the camera's own transform,
        // the offsets would pile up frame after frame.
        Assert.Equal(new Vector3(0f, 5f, -10f), rig.A.Transform.Position);
        rig.A.Noise.AmplitudeGain = 0f;
        rig.Host.Step();
        Assert.Equal(rig.A.Transform.Position, rig.Brain.Transform.Position);
    }

    [Fact]
    public void TheFrequencyGainSpeedsTheNoiseUp()
    {
        // Each recording gets a new rig, so both start from the same noise time. The comparison
        // only works because the noise repeats from world to world.
        static List<Vector3> Record(float frequencyGain, int frames)
        {
            using var rig = new Rig();
            rig.A.Noise.AmplitudeGain = 1f;
            rig.A.Noise.FrequencyGain = frequencyGain;
            var seen = new List<Vector3>();
            for (var i = 0; i < frames; i++)
            {
                rig.Host.Step();
                seen.Add(rig.Brain.Transform.Position);
            }
            return seen;
        }
        var slow = Record(1f, 40);
        var fast = Record(2f, 20);
        // Index i is read after i + 1 steps. For i = 0, slow[1] has had two steps at gain 1 and
        // fast[0] one step at gain 2, so both have advanced the noise equally.
        for (var i = 0; i < 20; i++)
            Assert.True(Vector3.Distance(slow[2 * i + 1], fast[i]) < 1e-4f);
    }
}
