using System.Diagnostics;
using System.Numerics;
using Varnel.TrackBuilder;

namespace Pinfall.Bench;

/// <summary>
/// Distance and time look-ups on a 10-segment track with its table at 1024 samples per segment: the
/// binary search against the linear scan from the table's start (same answers, and how much faster),
/// and sampling the whole track at 2000 per segment.
/// </summary>
public sealed class TrackBenchmark : IBenchmark
{
    private const int Segments = 10;
    private const int Resolution = 1024;
    private const int Queries = 100_000;

    public string Name => "track";

    public void Run(BenchReport report)
    {
        var track = WindingTrack(Segments, seed: 7);
        track.EvaluateParameters(Resolution, true);
        var (distances, times) = RandomQueries(track, new Random(1234));

        int mismatches = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (!SameBits(track.GetTimeFromDistance(distances[i]), track.GetTimeFromDistanceByScan(distances[i])))
                mismatches++;
            if (!SameBits(track.GetDistanceFromTime(times[i]), track.GetDistanceFromTimeByScan(times[i])))
                mismatches++;
        }

        float sink = 0f;
        double searchMs = BenchReport.MedianMs(15, () =>
        {
            for (int i = 0; i < Queries; i++)
                sink += track.GetTimeFromDistance(distances[i]) + track.GetDistanceFromTime(times[i]);
        });
        double scanMs = BenchReport.MedianMs(5, () =>
        {
            for (int i = 0; i < Queries; i++)
                sink += track.GetTimeFromDistanceByScan(distances[i]) + track.GetDistanceFromTimeByScan(times[i]);
        });

        var sampled = WindingTrack(Segments, seed: 7);
        double evaluateAllMs = BenchReport.MedianMs(21, () => sink += sampled.EvaluateAll(2000).Count);

        long moveBytes = FollowerMoveBytes();

        report.Print("track-lookup-mismatches", mismatches);
        report.Print("track-lookup-search-ms", searchMs);
        report.Print("track-lookup-scan-ms", scanMs);
        report.Print("track-lookup-speedup", scanMs / searchMs);
        report.Print("track-evaluate-all-ms", evaluateAllMs);
        report.Print("track-follow-move-bytes", moveBytes);
        Debug.WriteLine(sink);
    }

    // Bytes allocated by 1000 moves of a follower facing along the track, once it is bound.
    private static long FollowerMoveBytes()
    {
        using var host = new Platform.Backends.HeadlessHost();
        host.World.CreateObject("Track").AddComponent<TrackInfo>().Track = WindingTrack(Segments, seed: 7);
        var follow = host.World.CreateObject("Rider").AddComponent<TrackFollow>();
        follow.LookForward = true;
        follow.Rotation = new Vector3(0f, 5f, 0f);
        host.Step();
        follow.Move(0.01f);
        return BenchReport.AllocatedBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
                follow.Move(0.05f);
        });
    }

    /// <summary>A smooth track bending left, right, up and down, as a level author would draw it.</summary>
    internal static Track WindingTrack(int segments, int seed)
    {
        var random = new Random(seed);
        var track = new Track(Vector3.Zero);
        var anchor = track[3];
        for (int s = 1; s < segments; s++)
        {
            anchor += new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 2f - 1f, 3f + random.NextSingle() * 6f);
            track.AddSegment(anchor);
        }
        track.AutoSetAllControlPoints();
        return track;
    }

    // Random keys over the table and a little beyond both ends; every tenth is a table entry's own key,
    // which takes in the repeated distances at the anchors.
    private static (float[] Distances, float[] Times) RandomQueries(Track track, Random random)
    {
        var table = track.LUT;
        float total = table[^1].Distance;
        float lastTime = table[^1].Time;
        var distances = new float[Queries];
        var times = new float[Queries];
        for (int i = 0; i < Queries; i++)
        {
            if (i % 10 == 0)
            {
                var entry = table[random.Next(table.Count)];
                distances[i] = entry.Distance;
                times[i] = entry.Time;
            }
            else
            {
                distances[i] = (random.NextSingle() * 1.1f - 0.05f) * total;
                times[i] = (random.NextSingle() * 1.1f - 0.05f) * (lastTime + 1f / Resolution);
            }
        }
        return (distances, times);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
