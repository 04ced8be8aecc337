using System.Numerics;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// Puts one copy of <see cref="ObjectPrefab"/> at an interior anchor of the track on the same object, facing
/// along the track, and destroys it with itself. The track's coordinates are used as world coordinates.
/// </summary>
public class TrackAttach : Component
{
    /// <summary>What to place; nothing happens while it is empty.</summary>
    public SceneObject? ObjectPrefab;

    /// <summary>Anchor number of the attachment point, kept within 1 … SegmentCount − 1.</summary>
    public int Index = 1;

    /// <summary>The placed copy, once created.</summary>
    public Transform? Object;

    private TrackInfo? _info;

    protected override void OnDestroy()
    {
        if (Object.IsAlive())
            DestroyImmediate(Object.SceneObject);
    }

    /// <summary>
    /// Places the copy at anchor <see cref="Index"/>, creating it when there is none; with
    /// <paramref name="force"/> an existing copy is replaced by a new one. A track of one segment has no
    /// interior anchor: nothing is placed there.
    /// </summary>
    public void Place(bool force)
    {
        if (!ObjectPrefab.IsAlive())
            return;
        FindReferences();
        if (!_info.IsAlive() || _info.Track is null)
        {
            Log.Error($"Missing references: TrackAttach on '{Name}' needs a TrackInfo on the same object.");
            return;
        }

        var track = _info.Track;
        int last = track.SegmentCount - 1;
        if (last < 1)
        {
            Index = 1;
            Log.DeveloperWarning($"TrackAttach on '{Name}': the track has no interior anchor; nothing is placed.");
            return;
        }
        Index = Index < 1 ? 1 : Index > last ? last : Index;

        var anchor = track.GetPointFromAnchorIndex(Index);
        if (Object.IsAlive() && force)
        {
            DestroyImmediate(Object.SceneObject);
            Object = null;
        }
        if (!Object.IsAlive())
            Object = Instantiate(ObjectPrefab).Transform;

        Object.Position = anchor.Position;
        Object.Rotation = Platform.Rotation.LookRotation(Vec.Normalized(anchor.Velocity), Vector3.UnitY);
        Object.SetParent(Transform, true);
    }

    /// <summary>Takes the <see cref="TrackInfo"/> of the same object when none is known yet.</summary>
    public void FindReferences()
    {
        if (!_info.IsAlive())
            _info = GetComponent<TrackInfo>();
    }
}
