/*
 * Checks the editing operations of the spline class Track against points worked out by hand.
 * Points lie in one flat list, with anchors at indices 0, 3, 6 and so on and two control points
 * between neighbouring anchors; a second list holds one enabled flag per segment. Many tests start
 * from Straight, whose point k lies at z = k, make an edit and compare points or flags exactly.
 * Some write _autoSetControlPoints or _segmentStatus directly, to reach a state without the side
 * effects of the property or the editing methods.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackEditingTests
{
    [Fact]
    public void NewTrackIsOneStraightSegmentFromItsCentre()
    {
        var track = new Track(new Vector3(1, 2, 3));

        Assert.Equal([new(1, 2, 3), new(1, 2, 3.5f), new(1, 2, 4.5f), new(1, 2, 5)], Points(track));
        Assert.Equal(1, track.SegmentCount);
        Assert.True(track.GetSegmentStatus(0));
        Assert.False(track.AutoSetControlPoints);
        // The distance table is not filled by construction; it stays empty until something builds
        // it.
        Assert.Empty(track.LUT);
    }

    /// <summary>
    /// The results fit (n - 4) / 3 + 1 in integer division. Six points give 2 / 3 + 1 = 1. Three
    /// points give -1 / 3 + 1 = 1, because -1 / 3 truncates to 0; rounding down would give 0
    /// segments.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    [InlineData(10, 3)]
    [InlineData(6, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public void SegmentCountDividesTruncatingTowardZero(int pointCount, int segments)
    {
        var track = Track.FromPoints(Enumerable.Repeat(Vector3.Zero, pointCount), []);
        Assert.Equal(segments, track.SegmentCount);
    }

    [Fact]
    public void AddSegmentMirrorsTheLastControlPointAndEnablesTheSegment()
    {
        var track = new Track(Vector3.Zero);
        track.AddSegment(new Vector3(0, 0, 6));

        // The track starts with z values 0, 0.5, 1.5 and 2. Mirroring 1.5 about the anchor at 2
        // gives 2.5, and the second control point is the midpoint of 2.5 and the new anchor 6,
        // which is 4.25.
        Assert.Equal([new(0, 0, 2.5f), new(0, 0, 4.25f), new(0, 0, 6)], Points(track)[4..]);
        Assert.Equal(2, track.SegmentCount);
        Assert.True(track.GetSegmentStatus(1));
    }

    [Fact]
    public void AddSegmentDoesNotPlaceControlPointsAutomatically()
    {
        var track = new Track(Vector3.Zero) { AutoSetControlPoints = true };
        // Read after the initializer, because switching the mode on already places the control
        // points anew. The comparison below then covers AddSegment alone.
        var before = Points(track);

        track.AddSegment(new Vector3(4, 0, 6));

        Assert.Equal(before, Points(track)[..4]);
        Assert.Equal(2f * track[3] - track[2], track[4]);
        Assert.Equal((new Vector3(4, 0, 6) + track[4]) * 0.5f, track[5]);
    }

    [Fact]
    public void AddSegmentOnTooFewPointsIsOutOfRange()
    {
        // Mirroring needs the control point before the last anchor, and a list of one point has
        // none.
        var track = Track.FromPoints([Vector3.Zero], []);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.AddSegment(Vector3.One));
    }

    /// <summary>
    /// Each row holds the index to move, its new position and the full point list expected
    /// afterwards, starting from Straight(2) with z values 0 to 6. When a control point turns its
    /// opposite, that one keeps its own distance to the anchor and does not take over the new one:
    /// moving point 2 to two units from anchor 3 leaves point 4 one unit away.
    /// </summary>
    public static TheoryData<int, Vector3, Vector3[]> Moves => new()
    {
        // An interior anchor carries both its control points.
        { 3, new(1, 0, 3), [new(0, 0, 0), new(0, 0, 1), new(1, 0, 2), new(1, 0, 3), new(1, 0, 4), new(0, 0, 5), new(0, 0, 6)] },
        // The first anchor carries only point 1.
        { 0, new(0, 2, 0), [new(0, 2, 0), new(0, 2, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4), new(0, 0, 5), new(0, 0, 6)] },
        // The last anchor carries only the point before it.
        { 6, new(0, 0, 7), [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4), new(0, 0, 6), new(0, 0, 7)] },
        // Control points next to an end anchor have no opposite point.
        { 1, new(5, 0, 1), [new(0, 0, 0), new(5, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4), new(0, 0, 5), new(0, 0, 6)] },
        { 5, new(5, 0, 5), [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4), new(5, 0, 5), new(0, 0, 6)] },
        // A control point turns the opposite one about the anchor, which keeps its distance of 1.
        { 2, new(-2, 0, 3), [new(0, 0, 0), new(0, 0, 1), new(-2, 0, 3), new(0, 0, 3), new(1, 0, 3), new(0, 0, 5), new(0, 0, 6)] },
        { 4, new(0, 0, 7), [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 7), new(0, 0, 5), new(0, 0, 6)] },
        // Onto its anchor: the direction normalises to zero and the opposite point lands on the anchor.
        { 4, new(0, 0, 3), [new(0, 0, 0), new(0, 0, 1), new(0, 0, 3), new(0, 0, 3), new(0, 0, 3), new(0, 0, 5), new(0, 0, 6)] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovePointKeepsNeighboursConsistent(int index, Vector3 position, Vector3[] expected)
    {
        var track = Straight(2);
        track.MovePoint(index, position);
        Assert.Equal(expected, Points(track));
    }

    [Fact]
    public void MovePointIgnoresAutomaticMode()
    {
        var track = Straight(2);
        // Written to the field, because the property setter would place the control points anew
        // before the move.
        track._autoSetControlPoints = true;
        track.MovePoint(3, new Vector3(1, 0, 3));
        // The controls move by the anchor's own offset of (1, 0, 0). Automatic placement would
        // have put them about 1.58 units from the anchor instead of 1.
        Assert.Equal(new Vector3(1, 0, 2), track[2]);
        Assert.Equal(new Vector3(1, 0, 4), track[4]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SplitSegmentInsertsAnAnchorAndKeepsTheOldStatusForTheSecondHalf(bool oldStatus)
    {
        var track = Straight(1, oldStatus);
        var pos = new Vector3(1, 0, 1.5f);

        track.SplitSegment(pos, 0);

        Assert.Equal(7, track.PointCount);
        Assert.Equal(pos, track[3]);
        Assert.Equal(new Vector3(0, 0, 1), track[1]);
        // The old second control point moves from index 2 to 5, since three points go in between
        // the old controls: a control, the new anchor at 3 and another control.
        Assert.Equal(new Vector3(0, 0, 2), track[5]);
        Assert.Equal(new Vector3(0, 0, 3), track[6]);
        // The first half gets a new enabled entry at the front, which pushes the old status to
        // index 1.
        Assert.True(track.GetSegmentStatus(0));
        Assert.Equal(oldStatus, track.GetSegmentStatus(1));
        Assert.Equal(2, track._segmentStatus!.Count);
        // The control points beside the new anchor lie on one line through it, pointing back and ahead.
        var back = track[2] - pos;
        var ahead = track[4] - pos;
        Assert.NotEqual(Vector3.Zero, back);
        // A zero cross product shows that both offsets lie on one line, and the negative dot
        // product that they point to opposite sides.
        Assert.Equal(0f, Vector3.Cross(back, ahead).Length(), 1e-5f);
        Assert.True(Vector3.Dot(back, ahead) < 0f);
    }

    [Fact]
    public void SplitSegmentInAutomaticModeAlsoReplacesTheAnchorBefore()
    {
        var manual = Straight(1);
        var automatic = Straight(1);
        // Both tracks get the same control point off the line, so a replaced point is easy to tell
        // from a kept one.
        manual.MovePoint(1, new Vector3(2, 0, 1));
        automatic.MovePoint(1, new Vector3(2, 0, 1));
        automatic._autoSetControlPoints = true;

        manual.SplitSegment(new Vector3(0, 0, 1.5f), 0);
        automatic.SplitSegment(new Vector3(0, 0, 1.5f), 0);

        Assert.Equal(new Vector3(2, 0, 1), manual[1]);
        // Half the distance from the first anchor to the new one at z 1.5 is 0.75.
        Assert.Equal(new Vector3(0, 0, 0.75f), automatic[1]);
        // The controls beside the new anchor agree, so a split places them automatically in either
        // mode.
        Assert.Equal(manual[2], automatic[2]);
        Assert.Equal(manual[4], automatic[4]);
    }

    /// <summary>
    /// Each row holds the anchor to delete, the old indices that remain and the flags that remain.
    /// An interior anchor takes both its controls, so deleting 3 drops 2, 3 and 4. An end anchor
    /// takes the two controls of its segment, so deleting 0 drops 0, 1 and 2, and deleting 9 drops
    /// 7, 8 and 9. The first flag goes only with anchor 0.
    /// </summary>
    public static TheoryData<int, int[], bool[]> Deletions => new()
    {
        { 3, [0, 1, 5, 6, 7, 8, 9], [true, false] },
        { 6, [0, 1, 2, 3, 4, 8, 9], [true, false] },
        { 0, [3, 4, 5, 6, 7, 8, 9], [false, false] },
        { 9, [0, 1, 2, 3, 4, 5, 6], [true, false] },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void DeleteSegmentRemovesTheAnchorWithItsControlPoints(int anchorIndex, int[] remaining, bool[] statuses)
    {
        // Statuses true, false, false tell the removed entry apart.
        var track = Straight(3, true, false, false);
        var before = Points(track);

        track.DeleteSegment(anchorIndex);

        Assert.Equal(remaining.Select(k => before[k]), Points(track));
        Assert.Equal(statuses, track._segmentStatus);
    }

    [Fact]
    public void DeleteSegmentOnOneSegmentIsIgnored()
    {
        var track = Straight(1);
        track.DeleteSegment(0);
        track.DeleteSegment(3);
        Assert.Equal(4, track.PointCount);
        Assert.Equal([true], track._segmentStatus);
    }

    [Fact]
    public void AutoSetAnchorPlacesControlsAtHalfTheDistanceToEachNeighbour()
    {
        var track = Track.FromPoints([new(-2, 0, 0), Vector3.Zero, Vector3.Zero, new(0, 0, 0), Vector3.Zero, Vector3.Zero, new(0, 0, 4)]);

        track.AutoSetAnchorControlPoints(3);

        // The direction is the unit vector to the previous anchor minus the one to the next: (-1,
        // 0, 0) - (0, 0, 1), normalised. The neighbours are 2 and 4 units away, which gives the
        // lengths 1 and 2 on opposite sides.
        var dir = Vector3.Normalize(new Vector3(-1, 0, -1));
        AssertNear(dir * 1f, track[2]);
        AssertNear(dir * -2f, track[4]);
    }

    [Fact]
    public void AutoSetAnchorOnAStraightRunSpacesByNeighbourDistance()
    {
        var track = Track.FromPoints([new(0, 0, 0), Vector3.Zero, Vector3.Zero, new(0, 0, 3), Vector3.Zero, Vector3.Zero, new(0, 0, 9)]);
        track.AutoSetAnchorControlPoints(3);
        // The neighbours are 3 and 6 units away, so the controls lie at 3 - 1.5 = 1.5 and 3 + 3 =
        // 6.
        Assert.Equal(new Vector3(0, 0, 1.5f), track[2]);
        Assert.Equal(new Vector3(0, 0, 6f), track[4]);
    }

    [Fact]
    public void AutoSetAnchorWithBothNeighboursOnOneSidePutsBothControlsOnTheAnchor()
    {
        var track = Track.FromPoints([new(0, 0, 5), new(9, 9, 9), new(9, 9, 9), new(0, 0, 0), new(9, 9, 9), new(9, 9, 9), new(0, 0, 8)]);
        track.AutoSetAnchorControlPoints(3);
        // Both unit vectors are (0, 0, 1) and cancel out. The zero direction has to stay zero when
        // normalised, since a NaN would spread into the control points.
        Assert.Equal(Vector3.Zero, track[2]);
        Assert.Equal(Vector3.Zero, track[4]);
    }

    [Fact]
    public void AutoSetEndAnchorPointsAlongItsOnlyNeighbour()
    {
        var track = Straight(2);
        track.MovePoint(1, new Vector3(5, 5, 5));
        track.AutoSetAnchorControlPoints(0);
        Assert.Equal(new Vector3(0, 0, 1.5f), track[1]);
    }

    [Fact]
    public void AutoSetEndsControlsOnOneSegmentReadsTheNewFirstControl()
    {
        var track = Track.FromPoints([new(0, 0, 0), new(7, 0, 0), new(0, 0, 4), new(0, 0, 8)]);
        track.AutoSetEndsControls();
        // The first control is the midpoint of point 0 and point 2, (0 + 4) / 2 = 2. The last uses
        // that new value: (8 + 2) / 2 = 5. With the old point at x 7 the result would have been
        // (3.5, 0, 4).
        Assert.Equal(new Vector3(0, 0, 2), track[1]);
        Assert.Equal(new Vector3(0, 0, 5), track[2]);
    }

    [Fact]
    public void AutoSetAffectedReplacesTheAnchorAndTheOneBeforeButNotTheOneAfter()
    {
        var track = Straight(3);
        for (int k = 1; k < 9; k += 3)
        {
            // Moving 4 and 7 also turns 2 and 5 about their anchors, so the four controls that the
            // call below should replace all start off the line.
            track.MovePoint(k, track[k] + new Vector3(1, 0, 0));
        }
        var before = Points(track);

        track.AutoSetAffectedControlPoints(6);

        Assert.Equal(new Vector3(0, 0, 1.5f), track[2]);
        Assert.Equal(new Vector3(0, 0, 4.5f), track[4]);
        Assert.Equal(new Vector3(0, 0, 4.5f), track[5]);
        Assert.Equal(new Vector3(0, 0, 7.5f), track[7]);
        Assert.Equal(before[1], track[1]);
        // Point 8 stays at z 8; had the last anchor been handled too, it would be at 7.5.
        Assert.Equal(before[8], track[8]);
    }

    [Fact]
    public void SwitchingAutomaticModeOnReplacesEveryControlPoint()
    {
        var track = Straight(2);
        track.MovePoint(4, new Vector3(3, 0, 3));
        track.MovePoint(1, new Vector3(-3, 0, 1));

        track.AutoSetControlPoints = true;

        // Every anchor's controls at half the distance to its neighbours, then the end controls halfway in.
        Assert.True(track.AutoSetControlPoints);
        // The interior anchor gives 1.5 and 4.5. The end controls are then midpoints: (0 + 1.5) /
        // 2 = 0.75 and (6 + 4.5) / 2 = 5.25.
        Assert.Equal([0f, 0.75f, 1.5f, 3f, 4.5f, 5.25f, 6f], Points(track).Select(p => p.Z));
        Assert.All(Points(track), p => Assert.Equal(0f, p.X));
    }

    [Fact]
    public void SettingAutomaticModeToItsValueOrOffChangesNoPoint()
    {
        var track = Straight(2);
        track.MovePoint(1, new Vector3(-3, 0, 1));
        var before = Points(track);

        track.AutoSetControlPoints = false;
        Assert.Equal(before, Points(track));

        // The field is set directly, so that the setter below meets a value that is already true
        // and has no change to act on.
        track._autoSetControlPoints = true;
        track.AutoSetControlPoints = true;
        track.AutoSetControlPoints = false;
        Assert.Equal(before, Points(track));
    }

    [Fact]
    public void ToggleFlipsOneStatus()
    {
        var track = Straight(3);
        track.ToggleSegmentStatus(1);
        Assert.Equal([true, false, true], track._segmentStatus);
        track.ToggleSegmentStatus(1);
        Assert.Equal([true, true, true], track._segmentStatus);
    }

    [Fact]
    public void RebuildReplacesAStatusListOfTheWrongLengthByEnabledEntries()
    {
        // Two flags for three segments: the list is discarded whole, so neither false survives.
        var track = Straight(3, false, false);
        track.RebuildSegmentStatus();
        Assert.Equal([true, true, true], track._segmentStatus);

        track.ToggleSegmentStatus(0);
        track.RebuildSegmentStatus();
        // Now the length matches the segment count, so the rebuild keeps the disabled entry.
        Assert.Equal([false, true, true], track._segmentStatus);
    }

    [Fact]
    public void GetSegmentStatusCreatesAnAbsentListAllEnabled()
    {
        var track = Straight(3);
        track._segmentStatus = null;

        Assert.True(track.GetSegmentStatus(2));
        Assert.Equal([true, true, true], track._segmentStatus);
    }

    [Fact]
    public void GetSegmentStatusDoesNotRebuildAListOfTheWrongLength()
    {
        // The list has one flag for three segments. Index 0 reads normally, while index 1 is a
        // real segment but lies beyond the list.
        var track = Straight(3, false);
        Assert.False(track.GetSegmentStatus(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => track.GetSegmentStatus(1));
    }

    [Fact]
    public void EditingATrackWithoutStatusesFirstCreatesThem()
    {
        var track = Straight(2);
        track._segmentStatus = null;
        track.AddSegment(new Vector3(0, 0, 9));
        // Two entries are created for the existing segments and the new one is appended. Creating
        // the list after the points had grown would give one entry too many.
        Assert.Equal([true, true, true], track._segmentStatus);

        track._segmentStatus = null;
        track.SplitSegment(new Vector3(0, 0, 1.5f), 0);
        Assert.Equal([true, true, true, true], track._segmentStatus);

        track._segmentStatus = null;
        track.DeleteSegment(3);
        // The track has four segments by now, so four entries are created and one is removed.
        Assert.Equal([true, true, true], track._segmentStatus);
    }

    /// <summary>
    /// The theory receives the names as its data and looks up the operation by name. Each operation
    /// runs on a track of two segments and seven points, mostly at the first index past the end,
    /// where an off-by-one would show.
    /// </summary>
    private static readonly Dictionary<string, Action<Track>> OutOfRangeOperations = new()
    {
        ["read at -1"] = t => _ = t[-1],
        ["read at PointCount"] = t => _ = t[t.PointCount],
        ["segment -1"] = t => t.GetPointsInSegment(-1),
        ["segment SegmentCount"] = t => t.GetPointsInSegment(t.SegmentCount),
        ["move past the end"] = t => t.MovePoint(t.PointCount, Vector3.One),
        ["auto-set past the end"] = t => t.AutoSetAnchorControlPoints(t.PointCount),
        ["auto-set before the start"] = t => t.AutoSetAnchorControlPoints(-3),
        ["toggle past the end"] = t => t.ToggleSegmentStatus(t.SegmentCount),
        ["status past the end"] = t => t.GetSegmentStatus(t.SegmentCount),
        ["split past the end"] = t => t.SplitSegment(Vector3.One, t.SegmentCount),
    };

    public static TheoryData<string> OutOfRange => [.. OutOfRangeOperations.Keys];

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void IndicesOutsideTheListsAreOutOfRange(string operation)
    {
        var track = Straight(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => OutOfRangeOperations[operation](track));
    }

    [Fact]
    public void GetPointsInSegmentReturnsTheSegmentsFourPoints()
    {
        var track = Straight(3);
        // Segment 2 begins at index 2 * 3 = 6 and includes both its anchors, so neighbouring
        // segments share one.
        Assert.Equal([new(0, 0, 6), new(0, 0, 7), new(0, 0, 8), new(0, 0, 9)], track.GetPointsInSegment(2));
    }

    /// <summary>
    /// Allows for rounding where the expected value comes from a normalised direction and exact
    /// equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
