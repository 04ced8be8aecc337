/*
 * Drives a PlayerController through whole frames and checks how shared values steer the ride. Rig
 * puts the TrackFollow on the root and the controller on a child, a layout Init depends on, since
 * it resets the parent's pose. In a frame the controller advances the follower by moveSpeed if
 * canMove is set; on arrival it clears canMove and raises the channel. A test changes the shared
 * values or calls the controller, steps the host, then reads the distance, the pose and the raise
 * count.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class PlayerControllerTests
{
    /// <summary>
    /// A fixed frame time makes distances predictable: at speed 2 a frame covers 0.2 units.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>A rig: a root object carrying the follower, and a child with the controller.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(Track track, bool canMove, float speed = 2f)
        {
            Scene = new TrackScene(track);
            Speed = new SharedValue<float> { InitialValue = speed };
            CanMove = new SharedValue<bool> { InitialValue = canMove };
            Reached = new EventChannel();
            // Registered before any frame runs, so Raised counts from the very start.
            Reached.Register(() => Raised++);

            Root = new SceneObject("Rig");
            // A pose off the track, so that a restored start pose cannot be mistaken for one set
            // by the follower.
            Root.Transform.Position = new Vector3(5, 0, -2);
            Root.Transform.Rotation = Platform.Rotation.Euler(0, 30, 0);
            Follow = Root.AddComponent<TrackFollow>();
            Follow.TrackInfo = Scene.Info;
            var driver = new SceneObject("Driver");
            driver.Transform.SetParent(Root.Transform, false);
            Controller = driver.AddComponent<PlayerController>();
            Controller.moveSpeed = Speed;
            Controller.canMove = CanMove;
            Controller.onReachEnding = Reached;
            Controller.trackFollow = Follow;
            // Added once all references are set; the driver comes along as a child of the root.
            Scene.World.Add(Root);
        }

        public TrackScene Scene { get; }
        public SharedValue<float> Speed { get; }
        public SharedValue<bool> CanMove { get; }
        public EventChannel Reached { get; }
        public int Raised { get; private set; }
        public SceneObject Root { get; }
        public TrackFollow Follow { get; }
        public PlayerController Controller { get; }

        public void Step(int frames = 1) => Scene.Host.AdvanceFrames(frames, Dt);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void RidesAtTheSharedSpeedWhileAllowedToMove()
    {
        using var rig = new Rig(Straight(2), canMove: true, speed: 2f);

        // Three frames of 0.2 give 0.6, and one frame at speed 5 adds 0.5 to make 1.1. The new
        // speed must count from the very next frame, so it cannot be cached at the start.
        rig.Step(3);
        Assert.Equal(0.6f, rig.Follow.CurrentDist, 1e-5f);

        rig.Speed.Value = 5f;
        rig.Step();
        Assert.Equal(1.1f, rig.Follow.CurrentDist, 1e-5f);
        Assert.Equal(1.1f, rig.Root.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void ReachingTheEndStopsAndRaisesTheChannelOnce()
    {
        using var rig = new Rig(Straight(2), canMove: true, speed: 2f);

        // The track is about 6 units long, some 30 frames at 0.2 each; the limit of 100 only ends
        // a ride that fails to arrive.
        bool arrived = rig.Scene.Host.AdvanceUntil(() => rig.Raised > 0, 100, Dt);

        Assert.True(arrived);
        Assert.True(rig.Follow.HasReachedEnd);
        Assert.False(rig.CanMove.Value);
        rig.Step(10);
        Assert.Equal(1, rig.Raised);
    }

    [Fact]
    public void ArrivalIsDetectedInTheFrameThatReachesTheEnd()
    {
        using var rig = new Rig(Straight(2), canMove: true, speed: 2f);
        float length = rig.Scene.Track.Length;
        // Rounding up gives the first frame whose summed distance covers the length. A raise that
        // came one frame later would fail here.
        int framesNeeded = (int)MathF.Ceiling(length / (2f * Dt));

        rig.Step(framesNeeded);
        Assert.Equal(1, rig.Raised);
        Assert.False(rig.CanMove.Value);
    }

    [Fact]
    public void StandingStillAtTheEndRaisesNothing()
    {
        using var rig = new Rig(Straight(2), canMove: false);
        rig.Step();
        // Pushes the follower past the end directly while the switch is off. Being at the end is
        // not enough for a raise; the rider must also be allowed to move.
        rig.Follow.Move(100f);
        Assert.True(rig.Follow.HasReachedEnd);

        rig.Step(5);

        Assert.Equal(0, rig.Raised);
        Assert.False(rig.CanMove.Value);
    }

    [Fact]
    public void StartAndStopMovingWriteTheSwitch()
    {
        using var rig = new Rig(Straight(2), canMove: false);
        rig.Step(2);
        Assert.Equal(0f, rig.Follow.CurrentDist);

        rig.Controller.StartMoving();
        Assert.True(rig.CanMove.Value);
        rig.Step(2);
        Assert.Equal(0.4f, rig.Follow.CurrentDist, 1e-5f);

        rig.Controller.StopMoving();
        rig.Step(2);
        Assert.False(rig.CanMove.Value);
        Assert.Equal(0.4f, rig.Follow.CurrentDist, 1e-5f);
    }

    [Fact]
    public void ReachedEndingRaisesTheChannel()
    {
        using var rig = new Rig(Straight(2), canMove: false);
        rig.Controller.ReachedEnding();
        Assert.Equal(1, rig.Raised);
    }

    [Fact]
    public void InitRestoresTheParentsPoseButNotTheDistance()
    {
        using var rig = new Rig(Straight(2), canMove: true, speed: 2f);
        var startRotation = rig.Root.Transform.Rotation;
        rig.Step(5);
        float ridden = rig.Follow.CurrentDist;

        // Five frames have taken the distance to 1.0. Init resets only the pose, and the follower
        // derives its pose from the distance, so the next frame puts the root on the track at 1.2
        // and not 0.2 beyond the start pose.
        rig.Controller.Init();

        Assert.Equal(new Vector3(5, 0, -2), rig.Root.Transform.Position);
        Assert.Equal(startRotation, rig.Root.Transform.Rotation);
        Assert.Equal(ridden, rig.Follow.CurrentDist);

        rig.Step();
        Assert.Equal(ridden + 0.2f, rig.Root.Transform.Position.Z, 1e-4f);
        Assert.Equal(0f, rig.Root.Transform.Position.X);
    }

    [Fact]
    public void ControllerWithoutAParentKeepsItsPoseOnInit()
    {
        // No shared value, channel or follower is assigned, so Init has to cope with them unset,
        // and with no parent it must leave the controller's own object where it is.
        using var scene = new TrackScene(Straight(1));
        var obj = scene.World.CreateObject("Lonely");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var controller = obj.AddComponent<PlayerController>();

        controller.Init();

        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Empty(scene.Logged(LogLevel.Error));
    }
}
