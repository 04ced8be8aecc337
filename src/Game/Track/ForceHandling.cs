namespace Varnel.TrackBuilder;

/// <summary>Which marker part a <see cref="TrackBuilder.UpdateTrackMesh"/> rebuilds from scratch.</summary>
public enum ForceHandling
{
    /// <summary>Keep both parts, only move them.</summary>
    None = 0,

    /// <summary>Replace the start part by a new copy.</summary>
    Start = 1,

    /// <summary>Replace the ending part by a new copy.</summary>
    Ending = 2,
}
