/*
 * Moves a TrackFollow along a track and checks its distance, position and facing. AddFollower sets
 * up the component, and by the time it returns the track's distance table exists at the follower's
 * resolution; Move then changes CurrentDist, applies the clamp or warp rule, and turns the
 * distance into a curve time for the position and tangent. The table leaves out the stretch from a
 * segment's last sample to its end anchor, so tests read Track.Length instead of assuming three
 * units per segment. The last test rides a whole winding track frame by frame.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackFollowTests
{
    [Fact]
    public void FirstFrameBuildsTheTableAtTheFollowersResolution()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => { f.TrackInfo = scene.Info; f.EvaluationResolution = 16; });

        // Two segments at 16 samples each make 32 entries, and the last entry's distance is the
        // track length.
        Assert.Equal(32, scene.Track.LUT.Count);
        Assert.Equal(scene.Track.LUT[^1].Distance, scene.Track.Length);
        Assert.Equal(0f, follow.CurrentDist);
        Assert.False(follow.HasReachedEnd);
    }

    [Fact]
    public void FindsTheFirstActiveTrackWhenNoneIsSet()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower();

        Assert.Same(scene.Info, follow.TrackInfo);
        follow.Move(1f);
        AssertNear(new Vector3(0, 0, 1), follow.Transform.Position);
    }

    [Fact]
    public void ValidationFillsAnEmptyTrackReference()
    {
        using var scene = new TrackScene(Straight(1));
        var obj = scene.World.CreateObject("Follower");
        var follow = obj.AddComponent<TrackFollow>();

        // No frame is run here, so the reference must come from validation alone.
        scene.World.Validate(follow);

        Assert.Same(scene.Info, follow.TrackInfo);
    }

    [Fact]
    public void FollowerWithoutAnyTrackDoesNothing()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Follower");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var follow = obj.AddComponent<TrackFollow>();
        follow.SnapToCurve = true;
        // Runs a frame with no track in the world, so that start-up, Move and the snap are all
        // tried without one.
        host.Step(0f);

        follow.Move(5f);
        follow.SnapToTrack();

        Assert.Null(follow.TrackInfo);
        Assert.Equal(0f, follow.CurrentDist);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ClampStopsAtTheEndAndStaysThere()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => f.EvaluationResolution = 8);
        float max = scene.Track.Length;

        follow.Move(max - 1f);
        Assert.False(follow.HasReachedEnd);
        // From max - 1 this overshoots by 4, and the distance has to land on max exactly, not
        // merely near it.
        follow.Move(5f);
        Assert.Equal(max, follow.CurrentDist);
        Assert.True(follow.HasReachedEnd);
        follow.Move(1f);
        Assert.Equal(max, follow.CurrentDist);
        // The table ends one sample short of the last anchor.
        Assert.Equal(scene.Track.EvaluateTime(2f - 1f / 8f), follow.Transform.Position);
    }

    [Fact]
    public void ClampBackwardsPastTheStartStaysAtTheFirstAnchor()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower();

        follow.Move(2f);
        follow.Move(-7f);

        // 2 - 7 = -5 lies before the start and is held at 0.
        Assert.Equal(0f, follow.CurrentDist);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
    }

    [Fact]
    public void ClampOnOneSegmentHoldsTheEndAtTime0999()
    {
        using var scene = new TrackScene(StraightOneSegment());
        var follow = scene.AddFollower();

        follow.Move(100f);

        Assert.True(follow.HasReachedEnd);
        // On a single segment the end is held at the fixed time 0.999, whereas with two segments
        // the time follows from the resolution.
        Assert.Equal(scene.Track.EvaluateTime(0.999f), follow.Transform.Position);
    }

    /// <summary>
    /// A negative start or end value counts back from the track length. In the first row max - 1 +
    /// 3 passes the end and wraps to 2; in the second 1 - 3 = -2 wraps to max - 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(1f, -3f, -2f)]
    public void WarpWrapsAroundTheEnds(float startFromEnd, float move, float endFromEnd)
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => f.Behaviour = FollowBehaviour.Warp);
        float max = scene.Track.Length;
        float start = startFromEnd < 0f ? max + startFromEnd : startFromEnd;
        float expected = endFromEnd < 0f ? max + endFromEnd : endFromEnd;

        follow.Move(start);
        follow.Move(move);

        Assert.Equal(expected, follow.CurrentDist, 1e-5f);
        Assert.Equal(scene.Track.EvaluateTime(scene.Track.GetTimeFromDistance(expected)), follow.Transform.Position);
    }

    [Theory]
    [InlineData(-2.5f)]
    [InlineData(-7f)]
    public void WarpBackwardsByMoreThanTheLengthStillLandsOnTheTrack(float lengths)
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => f.Behaviour = FollowBehaviour.Warp);
        float max = scene.Track.Length;

        follow.Move(1f);
        follow.Move(lengths * max);

        // Whole laps drop out and the fraction is taken upwards: -2.5 - (-3) = 0.5, so the
        // follower ends half a lap beyond 1. For -7 the fraction is 0 and it returns to 1. Adding
        // the length just once would leave both cases negative.
        float expected = 1f + (lengths - MathF.Floor(lengths)) * max;
        Assert.InRange(follow.CurrentDist, 0f, max);
        Assert.Equal(expected % max, follow.CurrentDist, 1e-3f);
    }

    [Fact]
    public void WarpOnATrackOfZeroLengthStaysAtTheStart()
    {
        // Four equal points give length 0, where wrapping by a floating-point remainder would
        // produce NaN. The scene's own position of (1, 1, 1) must not show up, since
        // RelativeFollow is left at its default.
        using var scene = new TrackScene(Track.FromPoints(Enumerable.Repeat(Vector3.Zero, 4)), new Vector3(1, 1, 1));
        var follow = scene.AddFollower(f => f.Behaviour = FollowBehaviour.Warp);
        Assert.Equal(0f, scene.Track.Length);

        follow.Move(3f);

        Assert.Equal(0f, follow.CurrentDist);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
    }

    [Fact]
    public void LookAheadIsHeldAtTheEndAndDoesNotWrap()
    {
        // The first segment runs along +z, the second bends round to +x.
        var track = Track.FromPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4), new(1, 0, 5), new(3, 0, 5)]);
        using var scene = new TrackScene(track);
        var follow = scene.AddFollower(f => { f.Behaviour = FollowBehaviour.Warp; f.LookForward = true; f.LookAheadOffset = 2f; });
        float max = track.Length;

        // The look-ahead point would be at max + 1.5. Held at max it sees the bend towards +x;
        // wrapped it would be near 1.5 on the first segment and face +z.
        follow.Move(max - 0.5f);

        var tangentAtEnd = Vector3.Normalize(track.EvaluateTangent(track.GetTimeFromDistance(max)));
        AssertDirection(tangentAtEnd, follow.Transform.Forward);
        Assert.True(Vector3.Dot(follow.Transform.Forward, Vector3.UnitX) > 0.9f, "faces the bent end, not the start");
    }

    [Fact]
    public void ZeroTangentAtTheLookAheadPointKeepsTheCurrentFacing()
    {
        // The first control point sits on the first anchor: the tangent at the start is zero.
        using var scene = new TrackScene(Track.FromPoints([Vector3.Zero, Vector3.Zero, new(0, 0, 2), new(0, 0, 3)]));
        var facing = Platform.Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        var follow = scene.AddFollower(f => { f.LookForward = true; f.LookAheadOffset = 0f; });
        follow.Transform.Rotation = facing;

        // A move of 0 leaves the follower at the start but still updates the facing, which is the
        // step under test. The zero tangent gives no direction to look in.
        follow.Move(0f);

        AssertDirection(Vector3.Normalize(new Vector3(1, 0, 1)), follow.Transform.Forward);
    }

    [Fact]
    public void ExtraRotationAddsUpWithoutLookForward()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => f.Rotation = new Vector3(0, 10, 0));

        follow.Move(0.5f);
        follow.Move(0.5f);

        // Each Move turns the object by another 10 degrees from its current rotation, so two moves
        // make 20, whatever distance they cover.
        AssertDirection(Vector3.Transform(Vector3.UnitZ, Platform.Rotation.Euler(0, 20, 0)), follow.Transform.Forward);
    }

    [Fact]
    public void ExtraRotationIsOneFixedTurnWithLookForward()
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => { f.Rotation = new Vector3(0, 10, 0); f.LookForward = true; });

        follow.Move(0.5f);
        follow.Move(0.5f);

        // The facing is worked out anew from the tangent on each Move and then turned by 10
        // degrees, so the turns do not accumulate.
        AssertDirection(Vector3.Transform(Vector3.UnitZ, Platform.Rotation.Euler(0, 10, 0)), follow.Transform.Forward);
    }

    /// <summary>
    /// The track object stands at x 10, which reaches the follower only with RelativeFollow on. The
    /// offset of 1 in y is added in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void RelativeFollowAddsTheTrackObjectsPosition(bool relative, float x)
    {
        using var scene = new TrackScene(Straight(2), new Vector3(10, 0, 0));
        var follow = scene.AddFollower(f => { f.RelativeFollow = relative; f.PositionOffset = new Vector3(0, 1, 0); });

        follow.Move(1f);

        AssertNear(new Vector3(x, 1, 1), follow.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SnapIncludesTheTrackObjectsPositionWhateverRelativeFollowSays(bool relative)
    {
        using var scene = new TrackScene(Straight(2), new Vector3(10, 0, 0));
        // Compared with the track's own coordinates, this lies nearest the sample at z 4.5.
        var follow = scene.AddFollower(f => { f.SnapToCurve = true; f.RelativeFollow = relative; }, new Vector3(0.3f, 0, 4.52f));

        float t = scene.Track.EvaluateNearestTimeOnCurve(new Vector3(0.3f, 0, 4.52f), 64);
        // At 64 samples per segment the samples are 3 / 64, about 0.047, apart, so z 4.52 is
        // closer to 4.5 than to the next one. Time 1.5 is the middle of the second segment.
        Assert.Equal(1.5f, t);
        // The track object's x of 10 is added to the result but plays no part in the search, which
        // uses the follower's position unshifted.
        Assert.Equal(new Vector3(10, 0, 4.5f), follow.Transform.Position);
        Assert.Equal(scene.Track.GetDistanceFromTime(t), follow.CurrentDist);
    }

    /// <summary>
    /// The distance is tested against the track's length of 4.5, and max is what is returned when
    /// it is beyond that. So 4.6 gives 3, while 4.4 is returned as it is although it exceeds 3.
    /// Negative results become 0, including a negative max: 7 gives -1 and then 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 1f)]
    [InlineData(4.6f, 3f, 3f)]
    [InlineData(4.4f, 3f, 4.4f)]
    [InlineData(-2f, 5f, 0f)]
    [InlineData(7f, -1f, 0f)]
    public void ClampDistanceUsesTheFollowersOwnLength(float dist, float max, float expected)
    {
        using var scene = new TrackScene(Straight(2));
        var follow = scene.AddFollower(f => f.EvaluationResolution = 4);
        // Four samples per segment reach three quarters of its 3 units, 2.25, and two segments
        // make 4.5.
        Assert.Equal(4.5f, scene.Track.Length);

        Assert.Equal(expected, follow.ClampDistance(dist, max));
    }

    [Fact]
    public void RidesACurvedTrackAtConstantSpeedFacingAlongTheTangent()
    {
        using var scene = new TrackScene(Winding(4, seed: 21));
        var obj = new Platform.SceneObject("Rider");
        var follow = obj.AddComponent<TrackFollow>();
        follow.LookForward = true;
        follow.LookAheadOffset = 0f;
        var rider = obj.AddComponent<Varnel.TrackBuilder.PlayerController>();
        rider.Speed = 6f;
        scene.World.Add(obj);
        const float dt = 1f / 60f;
        float step = rider.Speed * dt;
        var track = scene.Track;

        // This frame already moves the rider one step, so the loop below starts from a position on
        // the track and counts one frame fewer than the ride takes.
        scene.Host.Step(dt);
        // The table never returns the stretch from a segment's last sample to its end anchor.
        float skipped = Enumerable.Range(0, track.SegmentCount)
            .Max(k => Vector3.Distance(track.GetPointsInSegment(k)[3], track.EvaluateTime(k + 1023f / 1024f)));
        var previous = obj.Transform.Position;
        int segment = 0;
        int frames = 0;
        // The frame limit ends the loop if the rider never arrives; the assertion after it then
        // fails instead of the test hanging.
        while (!follow.HasReachedEnd && frames < 10_000)
        {
            float before = follow.CurrentDist;
            scene.Host.Step(dt);
            frames++;
            var position = obj.Transform.Position;
            // The last move is cut short by the clamp, so the checks for a full step do not apply
            // to it.
            if (follow.HasReachedEnd)
                break;

            Assert.Equal(before + step, follow.CurrentDist, 1e-3f);
            float t = track.GetTimeFromDistance(follow.CurrentDist);
            // Arc length per frame is constant: the chord is only a little shorter than the arc.
            float chord = Vector3.Distance(previous, position);
            // The whole part of the curve time is the segment index, so a change means an anchor
            // was passed in this frame.
            bool crossedAnchor = (int)t != segment;
            // The lower bound leaves 1 percent for the bend of the track, the upper one a little
            // for rounding.
            Assert.InRange(chord, step * 0.99f, (crossedAnchor ? step + skipped : step) * 1.0001f);
            // The object faces along the track: along its tangent and along the way it moves.
            var tangent = Vector3.Normalize(track.EvaluateTangent(t));
            AssertDirection(tangent, obj.Transform.Forward);
            // Looser than the tangent check, because the chord from the previous position lags
            // behind the tangent on a bend.
            Assert.True(Vector3.Dot(obj.Transform.Forward, Vector3.Normalize(position - previous)) > 0.995f);
            previous = position;
            segment = (int)t;
        }

        Assert.True(follow.HasReachedEnd);
        // The range allows for the frame run before the loop, the cut-off last move and rounding
        // in the summed distance.
        Assert.InRange(frames, (int)(track.Length / step) - 1, (int)(track.Length / step) + 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Both vectors must have unit length, or the dot product no longer measures the angle; the
    /// limit allows about a quarter of a degree.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Dot(expected, actual) > 0.99999f, $"expected {expected}, faced {actual}");
    }
}
