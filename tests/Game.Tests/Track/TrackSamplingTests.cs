/*
 * Pins down how a spline is sampled and how its table of distances and times is read back.
 * EvaluateParameters, EvaluateAll or the first read of Length fills LUT, and GetTimeFromDistance
 * and GetDistanceFromTime then interpolate in it, so a track must be sampled before these
 * look-ups. Other tests cover direct evaluation at a time, evenly spaced points and the nearest
 * sample to a position. Times count segments: the whole part picks the segment and the fraction is
 * the curve parameter. The straight fixtures advance 3 units in z per segment at constant speed,
 * so expected values can be worked out by hand.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackSamplingTests
{
    /// <summary>
    /// Samples are taken at t = k / resolution for k below the resolution, so t = 1 is not reached.
    /// At resolution 4 the last sample is t = 0.75, and the length is 2.25 although the curve is 3
    /// long.
    /// </summary>
    [Fact]
    public void TableLeavesOutTheChordToEachSegmentsEnd()
    {
        var track = StraightOneSegment();

        track.EvaluateParameters(4, true);

        Assert.Equal([new(0f, 0f), new(0.25f, 0.75f), new(0.5f, 1.5f), new(0.75f, 2.25f)], track.LUT);
        Assert.Equal(2.25f, track._length);
        Assert.Equal(2.25f, track.Length);
    }

    /// <summary>
    /// The chord from the last sample of one segment to the next anchor is not added, so distance
    /// stands still there while time goes on. At resolution 2 the distances are 0, 1.5, 1.5, 3 for
    /// the times 0, 0.5, 1, 1.5.
    /// </summary>
    [Fact]
    public void SegmentsAfterTheFirstRepeatTheDistanceAtTheirStartAnchor()
    {
        var track = Straight(2);

        track.EvaluateParameters(2, true);

        Assert.Equal([0f, 0.5f, 1f, 1.5f], track.LUT.Select(e => e.Time));
        Assert.Equal(track.LUT[1].Distance, track.LUT[2].Distance);
        Assert.Equal(1.5f, track.LUT[1].Distance);
        Assert.Equal(3f, track.LUT[3].Distance);
    }

    /// <summary>
    /// Passing false renews the length but leaves LUT alone, so the two may then come from
    /// different resolutions. Here the length is 2 × 3 × 7/8 = 5.25, while the table still holds
    /// the samples of resolution 4.
    /// </summary>
    [Fact]
    public void LengthOnlyPassKeepsTheTable()
    {
        var track = Straight(2);
        track.EvaluateParameters(4, true);
        var table = track.LUT.ToList();

        track.EvaluateParameters(8, false);

        Assert.Equal(table, track.LUT);
        Assert.Equal(5.25f, track._length);
    }

    /// <summary>
    /// A zero or negative resolution is not an error: the pass runs without samples, and the
    /// earlier table and length are cleared rather than kept.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoResolutionTakesNoSamples(int resolution)
    {
        var track = Straight(2);
        track.EvaluateParameters(4, true);

        track.EvaluateParameters(resolution, true);

        Assert.Empty(track.LUT);
        Assert.Equal(0f, track._length);
    }

    /// <summary>
    /// Reading Length has a side effect on a track without samples: it fills the table, 3 × 32 = 96
    /// entries. Each segment lacks its last chord, which leaves 31/32 of the 9 units.
    /// </summary>
    [Fact]
    public void LengthOfAnUnsampledTrackBuildsTheTableAtResolution32()
    {
        var track = Straight(3);

        float length = track.Length;

        Assert.Equal(96, track.LUT.Count);
        Assert.Equal(track.LUT[^1].Distance, length);
        Assert.Equal(31f / 32f * 9f, length, 1e-5f);
    }

    [Fact]
    public void LengthOnceComputedIsNotRebuilt()
    {
        var track = Straight(1);
        track.EvaluateParameters(4, true);
        Assert.Equal(2.25f, track.Length);
        // Four entries, not 32, show that reading Length kept the table from the explicit pass.
        Assert.Equal(4, track.LUT.Count);
    }

    /// <summary>
    /// Inside the table the result is interpolated: 1.125 lies halfway between 0.75 and 1.5, so the
    /// time is halfway between 0.25 and 0.5. Outside it the distance is divided by the total
    /// length, unclamped, so -1 gives a negative time and 3 gives more than 1.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 0.75f)]
    [InlineData(0f, 0f)]
    [InlineData(1.125f, 0.375f)]
    [InlineData(-1f, -1f / 2.25f)]
    [InlineData(3f, 3f / 2.25f)]
    public void TimeFromDistanceInterpolatesOrFallsBackToTheFractionOfTheTotal(float distance, float time)
    {
        var track = StraightOneSegment();
        track.EvaluateParameters(4, true);
        Assert.Equal(time, track.GetTimeFromDistance(distance));
    }

    [Fact]
    public void TimeFromTheTotalLengthIsTheLastSample()
    {
        var track = Winding(4, seed: 3);
        track.EvaluateParameters(64, true);
        // The last of 64 samples in the fourth segment is at 3 + 63/64, so the full length maps to
        // that time and not to 4.
        Assert.Equal(4f - 1f / 64f, track.GetTimeFromDistance(track.Length), 1e-5f);
    }

    /// <summary>
    /// Distance 1.5 occurs at both time 0.5 and time 1, and the first bracketing pair wins, which
    /// gives 0.5. In the other direction, times between those two samples all give 1.5.
    /// </summary>
    [Fact]
    public void DistanceAtAnAnchorMapsToTheSampleBeforeIt()
    {
        var track = Straight(2);
        track.EvaluateParameters(2, true);

        Assert.Equal(0.5f, track.GetTimeFromDistance(1.5f));
        Assert.Equal(1.5f, track.GetDistanceFromTime(0.5f));
        Assert.Equal(1.5f, track.GetDistanceFromTime(1f));
        Assert.Equal(1.5f, track.GetDistanceFromTime(0.75f));
    }

    /// <summary>
    /// The last sample is at 0.75, so 0.9 already falls outside the table although it is a valid
    /// time on the curve. The fallback divides the time by the total length, giving 0.4 rather than
    /// a distance near 2.7.
    /// </summary>
    [Theory]
    [InlineData(0.375f, 1.125f)]
    [InlineData(0.75f, 2.25f)]
    [InlineData(0.9f, 0.9f / 2.25f)]
    [InlineData(-0.5f, -0.5f / 2.25f)]
    public void DistanceFromTimeInterpolatesOrFallsBackToTheFractionOfTheTotal(float time, float distance)
    {
        var track = StraightOneSegment();
        track.EvaluateParameters(4, true);
        Assert.Equal(distance, track.GetDistanceFromTime(time));
    }

    /// <summary>
    /// The look-ups do not sample the track on their own, unlike Length; without entries they
    /// throw.
    /// </summary>
    [Fact]
    public void LookupsOnAnEmptyTableAreOutOfRange()
    {
        var track = StraightOneSegment();
        Assert.Throws<ArgumentOutOfRangeException>(() => track.GetTimeFromDistance(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => track.GetDistanceFromTime(0f));
    }

    /// <summary>
    /// The first segment has all its points at the origin, so its samples share distance 0.
    /// Interpolating between two equal distances would divide zero by zero; the search and the scan
    /// must both give 0 here, not NaN.
    /// </summary>
    [Fact]
    public void TrackWhoseFirstSamplesCoincideMapsDistanceZeroToTimeZero()
    {
        var track = Track.FromPoints([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)]);
        track.EvaluateParameters(4, true);
        Assert.Equal(track.LUT[0].Distance, track.LUT[1].Distance);

        Assert.Equal(0f, track.GetTimeFromDistance(0f));
        Assert.Equal(0f, track.GetTimeFromDistanceByScan(0f));
    }

    /// <summary>
    /// Time 1.25 is segment 1 at t = 0.25, so z = 3 + 0.75 = 3.75. The tangent is the derivative
    /// per unit of t, not a unit vector, hence 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1.9999f, 5.9997f)]
    [InlineData(1.25f, 3.75f)]
    public void EvaluateTimeFindsTheSegmentAndParameter(float t, float z)
    {
        var track = Straight(2);
        Assert.Equal(z, track.EvaluateTime(t).Z, 1e-4f);
        Assert.Equal(3f, track.EvaluateTangent(t).Z, 1e-5f);
    }

    /// <summary>
    /// Valid times run from 0 up to but not including the segment count. On two segments, 2 itself
    /// is rejected although it would name the end of the track.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-0.0001f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void EvaluateTimeOutsideTheTrackIsOutOfRange(float t)
    {
        var track = Straight(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.EvaluateTime(t));
        Assert.Throws<ArgumentOutOfRangeException>(() => track.EvaluateTangent(t));
    }

    [Fact]
    public void EvaluateAllEmitsTwoRecordsAtTheStartOfADisabledSegment()
    {
        const int r = 8;
        var track = Straight(3, true, false, true);

        var samples = track.EvaluateAll(r);

        // The enabled segments give r records each and the disabled one only two, so 8 + 2 + 8 =
        // 18. The table still covers all three segments.
        Assert.Equal(r + 2 + r, samples.Count);
        Assert.Equal(3 * r, track.LUT.Count);
        Assert.Equal((1f, new Vector3(0, 0, 3), false), (samples[r].Time, samples[r].Position, samples[r].Enabled));
        // The second record carries the time of the segment's end, 2, but repeats the position and
        // velocity of its start. A reader must not take position to follow time across a disabled
        // segment.
        Assert.Equal((2f, new Vector3(0, 0, 3), false), (samples[r + 1].Time, samples[r + 1].Position, samples[r + 1].Enabled));
        Assert.Equal(samples[r].Velocity, samples[r + 1].Velocity);
        Assert.All(samples.Take(r).Concat(samples.Skip(r + 2)), s => Assert.True(s.Enabled));
        Assert.Equal(2f + (r - 1f) / r, samples[^1].Time);
    }

    /// <summary>
    /// The final record has the track's end time, 2, but sits at z = 3, so the last position is not
    /// the end of the track.
    /// </summary>
    [Fact]
    public void EvaluateAllWithADisabledLastSegmentEndsAtItsStartAnchor()
    {
        var track = Straight(2, true, false);
        var samples = track.EvaluateAll(4);
        Assert.Equal(2f, samples[^1].Time);
        Assert.Equal(new Vector3(0, 0, 3), samples[^1].Position);
    }

    [Fact]
    public void EvaluateAllRecordsMatchTheBezierFunctions()
    {
        var track = Winding(2, seed: 5);
        var samples = track.EvaluateAll(16);
        // With 16 records per segment, record 21 is the sixth of segment 1, at t = 5/16.
        var s = samples[21];
        var p = track.GetPointsInSegment(1);
        float t = 5f / 16f;

        Assert.Equal(1f + t, s.Time);
        Assert.Equal(Bezier.EvaluateSpace(p[0], p[1], p[2], p[3], t), s.Position);
        Assert.Equal(Bezier.EvaluateVelocity(p[0], p[1], p[2], p[3], t), s.Velocity);
        Assert.Equal(Bezier.EvaluateAcceleration(p[0], p[1], p[2], p[3], t), s.Acceleration);
        Assert.Equal(Bezier.EvaluateCurvature(p[0], p[1], p[2], p[3], t), s.Curvature);
    }

    /// <summary>
    /// A missing status list and one that is too short fail in different ways: null is an invalid
    /// operation, while one status for two segments is an index out of range.
    /// </summary>
    [Fact]
    public void EvaluateAllWithoutStatusesIsAnError()
    {
        var track = Straight(2);
        track._segmentStatus = null;
        Assert.Throws<InvalidOperationException>(() => track.EvaluateAll(4));

        track._segmentStatus = [true];
        Assert.Throws<ArgumentOutOfRangeException>(() => track.EvaluateAll(4));
    }

    /// <summary>
    /// The curve parameter is the remainder of the time by 1, and in C# that keeps the sign: -1.25
    /// gives -0.25, which extends the line back to z = -0.75. Wrapping to 0.75 would give 2.25.
    /// </summary>
    [Fact]
    public void PointInfoWithANegativeTimeKeepsTheSignOfTheRemainder()
    {
        var info = new PointInfo(Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), -1.25f, true);
        Assert.Equal(-1.25f, info.Time);
        Assert.Equal(new Vector3(0, 0, -0.75f), info.Position);
    }

    [Fact]
    public void EvenPointsOnAStraightSegmentReachItsEnd()
    {
        var track = Track.FromPoints([new(0, 0, 0), new(0, 0, 10f / 3f), new(0, 0, 20f / 3f), new(0, 0, 10)]);

        var points = track.EvaluatePoints(2f, 1f);

        Assert.Equal([0f, 2f, 4f, 6f, 8f, 10f], points.Select(p => MathF.Round(p.Z, 3)));
        Assert.All(points, p => Assert.Equal(0f, p.X));
    }

    /// <summary>
    /// Distance covered since the last point carries over an anchor. After z = 2.5 the first
    /// segment has 0.5 left, so the next point lies 2 into the second, at z = 5. Starting afresh at
    /// the anchor would give 5.5.
    /// </summary>
    [Fact]
    public void EvenPointsCarryTheRemainderAcrossSegments()
    {
        var track = Straight(2);
        track.MovePoint(6, new Vector3(0, 0, 6));

        var points = track.EvaluatePoints(2.5f, 1f);

        Assert.Equal([0f, 2.5f, 5f], points.Select(p => MathF.Round(p.Z, 3)));
    }

    [Fact]
    public void EvenPointsWithASpacingBeyondTheLengthGiveOnlyTheStart()
    {
        var track = Straight(2);
        Assert.Equal([Vector3.Zero], track.EvaluatePoints(12f, 1f));
    }

    /// <summary>
    /// NaN is in the list because it compares false with everything, so a plain test for spacing at
    /// or below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void EvenPointsNeedAPositiveSpacing(float spacing)
    {
        var track = Straight(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.EvaluatePoints(spacing, 1f));
    }

    [Fact]
    public void EvenPointsPassOverASegmentOfZeroLength()
    {
        // Three segments: z 0 to 3, then one with all its points at 3, then 3 to 6. The middle one
        // has no length to divide by.
        var points = Enumerable.Range(0, 4).Select(k => new Vector3(0, 0, k))
            .Concat([new(0, 0, 3), new(0, 0, 3), new(0, 0, 3)])
            .Concat(Enumerable.Range(4, 3).Select(k => new Vector3(0, 0, k)));
        var track = Track.FromPoints(points);

        var even = track.EvaluatePoints(1f, 1f);

        // The walk past each segment's end and back shifts later points a little; none is lost to NaN.
        Assert.Equal(7, even.Length);
        Assert.All(even, p => Assert.True(float.IsFinite(p.Z)));
        for (int k = 5; k < even.Length; k++)
            Assert.Equal(1f, even[k].Z - even[k - 1].Z, 1e-3f);
    }

    /// <summary>
    /// A later sample replaces the best one only if it is strictly nearer. The values here are
    /// exact in binary, so the two distances are truly equal.
    /// </summary>
    [Fact]
    public void NearestSampleTiesKeepTheEarlierSample()
    {
        var track = StraightOneSegment();
        // Halfway between the samples at t = 0.25 (z 0.75) and t = 0.5 (z 1.5).
        var pos = new Vector3(0, 0, 1.125f);

        Assert.Equal(0.25f, track.EvaluateNearestTimeOnCurve(pos, 4));
        Assert.Equal(new Vector3(0, 0, 0.75f), track.EvaluateNearestPointOnCurve(pos, 4));
    }

    /// <summary>
    /// At resolution 4 the last sample is t = 0.75 of the second segment, time 1.75 and z = 5.25,
    /// so even a far point beyond the track does not get its end. Both segments are disabled and
    /// are searched all the same.
    /// </summary>
    [Fact]
    public void NearestSampleNeverUsesASegmentsEndAndIgnoresStatuses()
    {
        var track = Straight(2, false, false);
        Assert.Equal(1.75f, track.EvaluateNearestTimeOnCurve(new Vector3(0, 0, 100), 4));
        Assert.Equal(new Vector3(0, 0, 5.25f), track.EvaluateNearestPointOnCurve(new Vector3(0, 0, 100), 4));
    }

    [Fact]
    public void NearestSampleWithoutResolutionIsTheInitialResult()
    {
        var track = Straight(2);
        Assert.Equal(0f, track.EvaluateNearestTimeOnCurve(new Vector3(0, 0, 4), 0));
        Assert.Equal(Vector3.Zero, track.EvaluateNearestPointOnCurve(new Vector3(0, 0, 4), 0));
    }

    /// <summary>
    /// Time is local to the segment, so anchor 2 reports 0 and not 2. The end anchor, 3, starts no
    /// segment and is out of range.
    /// </summary>
    [Fact]
    public void PointFromAnchorIndexIsTheStartOfThatSegmentWithTimeZero()
    {
        var track = Winding(3, seed: 9);

        var info = track.GetPointFromAnchorIndex(2);

        Assert.Equal(track[6], info.Position);
        Assert.Equal(0f, info.Time);
        Assert.True(info.Enabled);
        // A cubic Bezier's velocity at its start is three times the first control arm, here from
        // point 6 to point 7.
        Assert.True(Vector3.Distance(3f * (track[7] - track[6]), info.Velocity) < 1e-4f);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.GetPointFromAnchorIndex(3));
    }
}
