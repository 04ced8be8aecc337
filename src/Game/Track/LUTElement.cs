namespace Varnel.TrackBuilder;

/// <summary>One entry of a track's arc-length table: a track time and the arc length from the track's start to it.</summary>
public readonly record struct LUTElement
{
    /// <summary>Track time: segment index plus the Bézier parameter inside the segment.</summary>
    public readonly float Time;

    /// <summary>Arc length from the start of the track.</summary>
    public readonly float Distance;

    public LUTElement(float time, float distance)
    {
        Time = time;
        Distance = distance;
    }
}
