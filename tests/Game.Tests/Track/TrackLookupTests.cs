using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

/// <summary>The fast distance and time look-ups must pick the same first bracketing pair as a scan from the start.</summary>
public class TrackLookupTests
{
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void LookupsMatchTheLinearScanOnRandomTracks(int seed)
    {
        // One generator feeds the track, the resolution and the keys in turn, so a seed reproduces
        // a failure exactly, and an added draw changes every later value.
        var random = new System.Random(seed);
        var track = RandomTrack(random);
        int resolution = random.Next(1, 160);
        track.EvaluateParameters(resolution, true);

        foreach (float dx in Keys(random, track.LUT.Select(e => e.Distance).ToArray()))
            AssertSameBits(track.GetTimeFromDistanceByScan(dx), track.GetTimeFromDistance(dx), $"distance {dx:R}");
        // Table times stop one sample short of the end, so the segment count is appended. It also
        // becomes the column's last value, from which Keys scales its random times.
        foreach (float tx in Keys(random, track.LUT.Select(e => e.Time).Append(track.SegmentCount).ToArray()))
            AssertSameBits(track.GetDistanceFromTimeByScan(tx), track.GetDistanceFromTime(tx), $"time {tx:R}");
    }

    [Fact]
    public void DistanceAtEveryAnchorGivesTheTimeOfTheSampleBeforeIt()
    {
        var track = TrackFixtures.Winding(5, seed: 11);
        const int r = 32;
        track.EvaluateParameters(r, true);

        for (int s = 1; s < 5; s++)
        {
            // Entry s * r opens segment s and the one before closes the previous segment. Both
            // carry the same distance, so the look-up has to settle on the earlier: for the first
            // anchor that is time 31/32, not 1.
            var beforeAnchor = track.LUT[s * r - 1];
            Assert.Equal(beforeAnchor.Distance, track.LUT[s * r].Distance);
            Assert.Equal(beforeAnchor.Time, track.GetTimeFromDistance(beforeAnchor.Distance), 1e-5f);
        }
    }

    [Fact]
    public void ATableOtherCodeReplacedIsScannedFromTheStart()
    {
        var track = TrackFixtures.Straight(1);
        track.EvaluateParameters(4, true);
        // Out of order: a search for the first entry not below 1.8 would land at the end.
        track.LUT = [new(0f, 0f), new(1f, 2f), new(2f, 1f), new(3f, 1f), new(4f, 1f), new(5f, 3f)];

        // The first pair spans distances 0 to 2 over times 0 to 1, so 1.8 gives 0.9. The last
        // pair, 1 to 3 over times 4 to 5, would give 4.4.
        Assert.Equal(0.9f, track.GetTimeFromDistance(1.8f));
    }

    [Fact]
    public void ATableOtherCodeEditedInPlaceIsScannedFromTheStart()
    {
        var track = TrackFixtures.StraightOneSegment();
        track.EvaluateParameters(8, true);
        track.LUT.Insert(1, new LUTElement(0.05f, 5f));

        // The inserted entry makes the first pair run from distance 0 to 5 over 0.05 of time, so 2
        // gives 2 / 5 * 0.05 = 0.02.
        Assert.Equal(0.02f, track.GetTimeFromDistance(2f), 1e-7f);
    }

    private static Track RandomTrack(System.Random random)
    {
        int segments = random.Next(1, 9);
        var points = new List<Vector3>();
        var at = RandomVector(random, 5f);
        points.Add(at);
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < 3; k++)
            {
                // Now and then a point repeats its predecessor: zero chords inside and at the start of segments.
                if (random.Next(6) != 0)
                    at += RandomVector(random, 3f);
                points.Add(at);
            }
        }
        return Track.FromPoints(points);
    }

    private static Vector3 RandomVector(System.Random random, float size) =>
        new((random.NextSingle() * 2f - 1f) * size, (random.NextSingle() * 2f - 1f) * size, (random.NextSingle() * 2f - 1f) * size);

    // Every table key, its neighbours one float step away, random keys inside and outside the table, and specials.
    private static IEnumerable<float> Keys(System.Random random, float[] column)
    {
        float last = column[^1];
        foreach (float key in column)
        {
            yield return key;
            yield return MathF.BitDecrement(key);
            yield return MathF.BitIncrement(key);
        }
        // Covers -0.2 to 1.2 times the last key, so some fall outside the table on either side.
        for (int k = 0; k < 500; k++)
            yield return (random.NextSingle() * 1.4f - 0.2f) * last;
        yield return 0f;
        yield return -0f;
        yield return -1f;
        yield return last * 2f + 1f;
        yield return float.NaN;
        yield return float.PositiveInfinity;
        yield return float.NegativeInfinity;
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match an identical NaN, which the == operator
    /// on floats would not do.
    /// </summary>
    private static void AssertSameBits(float expected, float actual, string key)
    {
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
            $"{key}: scan gave {expected:R}, search gave {actual:R}");
    }
}
