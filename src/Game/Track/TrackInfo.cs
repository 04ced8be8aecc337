using Platform;

namespace Varnel.TrackBuilder;

/// <summary>Holds the <see cref="Track"/> of its scene object; other components find their track through it.</summary>
public class TrackInfo : Component
{
    /// <summary>The track of this object, stored with the level. Its coordinates are the track's own.</summary>
    public Track Track = new(System.Numerics.Vector3.Zero);

    /// <summary>Replaces the track by a new one-segment track starting at this object's world position.</summary>
    public void Initialize() => Track = new Track(Transform.Position);
}
