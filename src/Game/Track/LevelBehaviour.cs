using System.Numerics;
using Platform;
using Varnel.TrackBuilder;

/// <summary>Places the level's ending object at the end of the level's track, facing along it.</summary>
public class LevelBehaviour : Component
{
    /// <summary>The ending object to place; required.</summary>
    public SceneObject? ending;

    /// <summary>The level's track; when empty, the first one on this object or its children.</summary>
    public TrackInfo? trackInfo;

    protected override void Awake() => PlaceEnding();

    protected override void OnValidate() => PlaceEnding();

    /// <summary>
    /// Moves <see cref="ending"/> to the last sample of the track at 2000 samples per segment and turns its
    /// forward axis along the track there. This rebuilds the track's shared distance table at that resolution.
    /// </summary>
    public void PlaceEnding()
    {
        if (!trackInfo.IsAlive())
            trackInfo = GetComponentInChildren<TrackInfo>();
        if (!trackInfo.IsAlive() || trackInfo.Track is null)
            return;

        var samples = trackInfo.Track.EvaluateAll(2000);
        var last = samples[^1];
        ending!.Transform.Position = last.Position;
        ending.Transform.Rotation = Platform.Rotation.LookRotation(last.Velocity, Vector3.UnitY);
    }
}
