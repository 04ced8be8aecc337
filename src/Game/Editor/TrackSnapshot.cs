using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>The authored data of a track (points, statuses, automatic mode), copied out and put back exactly.</summary>
public sealed record TrackSnapshot(Vector3[] Points, bool[]? Statuses, bool AutoSet)
{
    public static TrackSnapshot Of(Track track)
        => new([.. track._points], track._segmentStatus is null ? null : [.. track._segmentStatus], track._autoSetControlPoints);

    /// <summary>Puts this data back into <paramref name="track"/>.</summary>
    public void ApplyTo(Track track)
    {
        track._points.Clear();
        track._points.AddRange(Points);
        track._segmentStatus = Statuses is null ? null : [.. Statuses];
        track._autoSetControlPoints = AutoSet;
    }
}
