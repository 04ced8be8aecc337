/*
 * Runs transform components in a headless world and compares the resulting poses with worked-out
 * values. Each test creates objects in _host, adds the component under test, steps the host and
 * reads the transform back. xUnit makes a new instance of the class for each test case, so a clock
 * stopped in one case does not affect another, and Dispose then ends that case's host. Frames of
 * 0.125 s are exact in binary, so frame counts and elapsed times carry no rounding.
 */
using Varnel;

namespace Pinfall.Game.Tests.Foundation.Transforms;

public sealed class TransformBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Speed is in degrees per second: 90 about y for 0.5 s is 4 frames and a turn of 45. The
    /// object starts turned 90 degrees about z, so its own x and y axes differ from the world's and
    /// a turn about world axes would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 90f, 0f)]
    [InlineData(0f, 90f, 0f, 0.5f, 0f, 45f, 0f)]
    [InlineData(90f, 0f, 0f, 1f, 90f, 0f, 0f)]
    public void AutoRotatorTurnsAboutItsOwnAxesAndStopsWhilePaused(float sx, float sy, float sz, float seconds, float ex, float ey, float ez)
    {
        var rotator = _host.World.CreateObject("Spinner").AddComponent<AutoRotator>();
        rotator.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        rotator.Speed = new Vector3(sx, sy, sz);
        _host.AdvanceFrames((int)(seconds / 0.125f), 0.125f);
        var expected = Rotation.Euler(0f, 0f, 90f) * Rotation.Euler(ex, ey, ez);
        Assert.True(Rotation.Angle(expected, rotator.Transform.Rotation) < 0.01f);
        _host.World.Clock.TimeScale = 0f;
        // Eight frames are one second at normal speed, so a rotator that ignored the time scale
        // would turn on by 90 degrees in the first row.
        _host.AdvanceFrames(8, 0.125f);
        Assert.True(Rotation.Angle(expected, rotator.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void LockRotationHoldsTheRotationItWasCreatedWith()
    {
        var obj = _host.World.CreateObject("Locked");
        obj.Transform.Rotation = Rotation.Euler(0f, 40f, 0f);
        obj.AddComponent<LockRotation>();
        // Changed before any frame runs: a component that recorded its rotation only in the first
        // frame would hold identity and fail.
        obj.Transform.Rotation = Quaternion.Identity;
        _host.Step();
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 40f, 0f), obj.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The height is half a triangle wave with a period of 2 s. At 1.5 s it is on the way down, 0.5
    /// * (2 - 1.5) = 0.25; 3 s is one period plus 1 s, so it is at the top again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 0.25f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0.5f)]
    public void PingPongSwingsUpAndBackInTwoUnitsOfTime(float seconds, float height)
    {
        var obj = _host.World.CreateObject("Bob");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        var mover = obj.AddComponent<PingPongMover>();
        _host.AdvanceFrames((int)(seconds / 0.125f), 0.125f);
        // With the clock stopped, the next step adds a frame but no time. In the 0 s row it is the
        // only frame, since AdvanceFrames gets a count of 0.
        _host.World.Clock.TimeScale = 0f;
        _host.Step(0.125f);
        Assert.Equal(new Vector3(1f, 2f + height, 3f), obj.Transform.Position);
        Assert.Equal(obj.Transform.Position, mover.lastPos);
    }

    [Fact]
    public void PingPongReversedSwingsDownAndARandomReverseDrawsOnce()
    {
        var down = _host.World.CreateObject("Down").AddComponent<PingPongMover>();
        down.isReverse = true;
        _host.AdvanceFrames(8, 0.125f);
        Assert.Equal(-0.5f, down.Transform.Position.Y);

        var template = new SceneObject("Random");
        template.AddComponent<PingPongMover>().randomReverse = true;
        // A source with the same seed predicts the draws, one per clone; a clone that drew twice
        // would shift the values of those after it.
        var expected = new RandomSource(99);
        Random.InitState(99);
        // ToList makes the 40 clones once; a lazy sequence would instantiate and draw again in
        // each assert below.
        var reversed = Enumerable.Range(0, 40).Select(_ => EngineObject.Instantiate(template).GetComponent<PingPongMover>()!.isReverse).ToList();
        Assert.Equal(Enumerable.Range(0, 40).Select(_ => expected.Value > 0.5f), reversed);
        Assert.Contains(true, reversed);
        Assert.Contains(false, reversed);
    }

    /// <summary>Moves its object one unit along x every frame, before the follower runs.</summary>
    public sealed class Walker : Component
    {
        protected override void Update() => Transform.Position += Vector3.UnitX;

        /// <summary>
        /// The turn comes later in the frame than the move, so a follower that recorded the pose
        /// between them would be 10 degrees short.
        /// </summary>
        protected override void LateUpdate() => Transform.Rotation *= Rotation.Euler(0f, 10f, 0f);
    }

    [Fact]
    public void TheFollowerTakesThePoseTheTargetHadAfterThePreviousFrame()
    {
        var target = _host.World.CreateObject("Target");
        target.AddComponent<Walker>();
        var parent = _host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        var follower = _host.World.CreateObject("Follower", parent.Transform);
        follower.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        follower.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        var follow = follower.AddComponent<FollowLastFramesAfterUpdate>();
        follow.target = target.Transform;

        _host.Step();
        // First frame: nothing was recorded yet, so it stays; it is detached from its parent.
        Assert.Equal(new Vector3(0f, 5f, 7f), follower.Transform.Position);
        Assert.Null(follower.Transform.Parent);

        // In frame 2 the target is at x = 2, while the follower stands at x = 1 with the 10
        // degrees of frame 1, multiplied by its own starting 90 about x. Its starting position is
        // not kept as an offset.
        for (var frame = 2; frame <= 4; frame++)
        {
            _host.Step();
            Assert.Equal(new Vector3(frame - 1, 0f, 0f), follower.Transform.Position);
            Assert.Equal(new Vector3(frame, 0f, 0f), target.Transform.Position);
            var expected = Rotation.Euler(0f, 10f * (frame - 1), 0f) * Rotation.Euler(90f, 0f, 0f);
            Assert.True(Rotation.Angle(expected, follower.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void TheFollowerGoesWithItsTargetAndWithoutOneNeverMoves()
    {
        var target = _host.World.CreateObject("Target");
        var follower = _host.World.CreateObject("Follower").AddComponent<FollowLastFramesAfterUpdate>();
        follower.target = target.Transform;
        var idle = _host.World.CreateObject("Idle");
        idle.Transform.Position = new Vector3(3f, 3f, 3f);
        var lonely = idle.AddComponent<FollowLastFramesAfterUpdate>();
        _host.Step();
        Assert.False(lonely.Enabled);

        // The target goes between frames, so the follower finds it destroyed in the next step and
        // takes its whole scene object with it.
        EngineObject.DestroyImmediate(target);
        _host.Step();
        Assert.True(follower.SceneObject.IsDestroyed);
        Assert.Equal(new Vector3(3f, 3f, 3f), idle.Transform.Position);
    }

    [Fact]
    public void TheInspectorAdapterActsOnItsOwnTransformWhenLeftEmpty()
    {
        var parent = _host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        var obj = _host.World.CreateObject("Moved", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var adapter = obj.AddComponent<TransfomInspectorAdapter>();
        _host.Step();
        Assert.Same(obj.Transform, adapter.target);

        adapter.MoveTo(new Vector3(5f, 5f, 5f));
        Assert.Equal(new Vector3(5f, 5f, 5f), obj.Transform.Position);
        adapter.ResetStartPosition();
        Assert.Equal(new Vector3(1f, 10f, 0f), obj.Transform.Position);
        adapter.ResetStartLocalPosition();
        Assert.Equal(new Vector3(1f, 10f, 0f), obj.Transform.LocalPosition);
        adapter.MoveToLocal(new Vector3(2f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 10f, 0f), obj.Transform.Position);
        adapter.RotateTo(new Vector3(0f, 90f, 0f));
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), obj.Transform.Rotation) < 0.01f);
        adapter.ResetRotation();
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        // Leaving the parent keeps the world position. Local and world then agree, so the local
        // reset ends at the origin and not at the parent's y = 10.
        adapter.Unparent();
        Assert.Null(obj.Transform.Parent);
        Assert.Equal(new Vector3(2f, 10f, 0f), obj.Transform.Position);
        adapter.ResetLocalPosition();
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }
}
