using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

/// <summary>Tracks used across the track tests.</summary>
internal static class TrackFixtures
{
    /// <summary>One straight segment along +z with evenly spaced points 0, 1, 2, 3.</summary>
    public static Track StraightOneSegment() =>
        Track.FromPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)]);

    /// <summary>Straight segments along +z, each three units long with evenly spaced points.</summary>
    public static Track Straight(int segments, params bool[] statuses)
    {
        var points = Enumerable.Range(0, 3 * segments + 1).Select(k => new Vector3(0, 0, k));
        return Track.FromPoints(points, statuses.Length > 0 ? statuses : null);
    }

    /// <summary>A bending track of the given number of segments, smooth through its anchors.</summary>
    public static Track Winding(int segments, int seed)
    {
        var random = new System.Random(seed);
        var track = new Track(Vector3.Zero);
        var anchor = track[3];
        for (int s = 1; s < segments; s++)
        {
            anchor += new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 2f - 1f, 2f + random.NextSingle() * 6f);
            track.AddSegment(anchor);
        }
        track.AutoSetAllControlPoints();
        return track;
    }

    public static List<Vector3> Points(Track track) =>
        [.. Enumerable.Range(0, track.PointCount).Select(i => track[i])];
}
