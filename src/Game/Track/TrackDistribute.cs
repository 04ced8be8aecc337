using System.Numerics;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// Lays copies of <see cref="Prefab"/> along the whole track on the same object, <see cref="Spacing"/> apart
/// in arc length, each facing along the track. Enabling lays them out, disabling removes them.
/// </summary>
public class TrackDistribute : Component
{
    /// <summary>What to lay out.</summary>
    public SceneObject? Prefab;

    /// <summary>Arc-length distance between consecutive copies; nothing happens while it is 0 or less.</summary>
    public float Spacing = 1f;

    /// <summary>The copies placed last, in order along the track.</summary>
    public List<Transform> Objects = [];

    private TrackInfo? _info;

    protected override void OnEnable() => Place();

    protected override void OnDisable() => Clear();

    /// <summary>
    /// Replaces the copies by a fresh set: the track's start point and one point every <see cref="Spacing"/>,
    /// offset by this object's world position. Each faces along the chord between its neighbours.
    /// </summary>
    public void Place()
    {
        if (!Prefab.IsAlive() || !(Spacing > 0f))
            return;
        FindReferences();
        if (!_info.IsAlive() || _info.Track is null)
        {
            Log.Error($"Missing references: TrackDistribute on '{Name}' needs a TrackInfo on the same object.");
            return;
        }
        Clear();

        var track = _info.Track;
        var points = track.EvaluatePoints(Spacing, 1f);
        var origin = _info.Transform.Position;
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var ahead = i < n - 1 ? points[i + 1] - points[i] : Vector3.Zero;
            var behind = i > 0 ? points[i] - points[i - 1] : Vector3.Zero;
            var direction = Vec.Normalized(ahead + behind);
            // A lone copy (a track shorter than the spacing) faces along the start of the track.
            if (direction == Vector3.Zero)
                direction = Vec.Normalized(track.EvaluateTangent(0f));

            var copy = Instantiate(Prefab).Transform;
            copy.Position = points[i] + origin;
            copy.Rotation = Platform.Rotation.LookRotation(direction, Vector3.UnitY);
            copy.SetParent(Transform, true);
            Objects.Add(copy);
        }
    }

    /// <summary>Destroys every placed copy at once, in order, and empties <see cref="Objects"/>.</summary>
    public void Clear()
    {
        foreach (var placed in Objects)
        {
            if (placed.IsAlive())
                DestroyImmediate(placed.SceneObject);
        }
        Objects.Clear();
    }

    /// <summary>Takes the <see cref="TrackInfo"/> of the same object when none is known yet.</summary>
    public void FindReferences()
    {
        if (!_info.IsAlive())
            _info = GetComponent<TrackInfo>();
    }
}
