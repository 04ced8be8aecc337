namespace Varnel.TrackBuilder;

/// <summary>What a <see cref="TrackFollow"/> does beyond the ends of its track.</summary>
public enum FollowBehaviour
{
    /// <summary>The distance stops at both ends.</summary>
    Clamp = 0,

    /// <summary>The distance wraps around.</summary>
    Warp = 1,
}
