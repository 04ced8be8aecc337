using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// Sweeps the profile shapes along the track of its object into one mesh (a ring of vertices per retained
/// sample, one submesh and one material per profile), places the optional start, ending and hidden-segment
/// marker parts, shows debug materials on request, and bakes the result into a standalone copy. An authoring
/// tool: the running game never calls it; what it builds is stored with the level. Its object also carries
/// a <see cref="TrackInfo"/>, a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/>.
/// </summary>
public class TrackBuilder : Component
{
    /// <summary>The shaders of the three debug views.</summary>
    public const string UVDebugShader = "TrackBuilder/Debug/UV";
    public const string NormalDebugShader = "TrackBuilder/Debug/Normal";
    public const string CheckerDebugShader = "TrackBuilder/Debug/Checker";

    /// <summary>The track to build; set by <see cref="CreateTrack"/>.</summary>
    public TrackInfo? Info;

    /// <summary>Setting of the authoring tools.</summary>
    public bool EnableSnapping;

    /// <summary>Setting of the authoring tools.</summary>
    public float SnappingDistance = 0.25f;

    /// <summary>A sample becomes a ring only where the track bends at least this much (0 … 0.05).</summary>
    public float MinimumCurvature = 0.01f;

    /// <summary>A sample becomes a ring only this far or farther from the last ring.</summary>
    public float MinimumSpacing = 2f;

    /// <summary>Samples per enabled segment.</summary>
    public int EvaluationResoluton = 256;

    /// <summary>One submesh per non-empty entry, in order.</summary>
    public ProfileShape?[] Profiles = [];

    /// <summary>Arc length that spans one unit of the V texture coordinate.</summary>
    public float UVInterval = 10f;

    /// <summary>Name of the root object of a baked copy.</summary>
    public string BakeFileName = "";

    /// <summary>The baked copy gets a mesh collider.</summary>
    public bool GenerateCollider;

    /// <summary>Keep a start part at the first ring.</summary>
    public bool EnableStartSnapping;

    public SceneObject? StartPrefab;

    /// <summary>Keep an ending part at the last ring.</summary>
    public bool EnableEndingSnapping;

    public SceneObject? EndingPrefab;

    /// <summary>Mark both ends of every disabled segment.</summary>
    public bool EnableHiddenSegmentEndsSnapping;

    public SceneObject? HiddenSegmentStartPrefab;

    public SceneObject? HiddenSegmentEndPrefab;

    /// <summary>Which materials the renderer gets.</summary>
    public MaterialViz Visualization = MaterialViz.None;

    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private Transform? _startTransform;
    [SerializeField] private Transform? _endingTransform;
    private readonly List<SceneObject> _hiddenSegmentParts = [];
    private Material? _uvDebugMaterial;
    private Material? _normalDebugMaterial;
    private Material? _checkerMaterial;

    // Neither authored nor assigned by any operation: the built-in flat road, used when no profile is usable.
    private ProfileShape? _defaultProfile = ProfileShape.FlatRoad();

    /// <summary>How long the last <see cref="UpdateTrackMesh"/> took.</summary>
    public Stopwatch GenerationTime { get; private set; } = new();

    /// <summary>The current start part, if any.</summary>
    public Transform? StartPart => _startTransform.IsAlive() ? _startTransform : null;

    /// <summary>The current ending part, if any.</summary>
    public Transform? EndingPart => _endingTransform.IsAlive() ? _endingTransform : null;

    /// <summary>The markers placed at the ends of disabled segments by the last rebuild.</summary>
    public IReadOnlyList<SceneObject> HiddenSegmentParts => _hiddenSegmentParts;

    /// <summary>Takes the <see cref="TrackInfo"/> of this object as the track and builds it.</summary>
    public void CreateTrack()
    {
        Info = GetComponent<TrackInfo>();
        UpdateTrackMesh(ForceHandling.None);
    }

    /// <summary>
    /// Rebuilds the mesh, the materials and the parts, then re-runs every <see cref="TrackDistribute"/> on this
    /// object. A missing track, a profile with fewer U coordinates than points, no usable profile or a track
    /// that yields no samples is logged as an error with this object's path, and the previous mesh stays.
    /// </summary>
    public void UpdateTrackMesh(ForceHandling force)
    {
        GenerationTime = Stopwatch.StartNew();
        FindReferences();
        if (!Info.IsAlive() || Info.Track is null)
        {
            Fail("it has no track (Info is empty)");
            return;
        }

        var used = UsedProfiles();
        foreach (var (profile, _) in used)
        {
            if (profile.UV.Count < profile.Points.Count)
            {
                Fail($"the profile '{profile.Name}' has {profile.UV.Count} U coordinates for {profile.Points.Count} points");
                return;
            }
        }
        if (used.Count == 0)
        {
            if (_defaultProfile is null)
            {
                Fail("it has no usable profile");
                return;
            }
            used.Add((_defaultProfile, -1));
        }

        var samples = Info.Track.EvaluateAll(EvaluationResoluton);
        if (samples.Count == 0)
        {
            Fail($"the track yields no samples at the resolution {EvaluationResoluton}");
            return;
        }
        var rings = Filter(samples);

        var mesh = BuildMesh(used, rings);
        _filter!.SharedMesh = mesh;

        var materials = new Material?[used.Count];
        for (int i = 0; i < used.Count; i++)
            materials[i] = used[i].Index < 0 ? _defaultProfile!.Material : GetMaterial(used[i].Index);
        _renderer!.SharedMaterials = materials;

        HandleHiddenSegmentsParts();
        HandleStartAndEndingParts(rings[0], rings[^1], force);
        foreach (var distribute in GetComponents<TrackDistribute>())
            distribute.Place();
        GenerationTime.Stop();
    }

    /// <summary>The mesh the mesh filter holds now.</summary>
    public Mesh? GetMesh()
    {
        FindReferences();
        return _filter?.SharedMesh;
    }

    /// <summary>
    /// Builds a standalone copy of the track: a root named <see cref="BakeFileName"/> holding a "Mesh" object
    /// that shows the current mesh (with a collider when <see cref="GenerateCollider"/> is on), the distributed
    /// and attached objects in their groups, new copies of the start and ending parts, and a
    /// <see cref="TrackInfo"/> sharing this track. The root stands at this object's position, everything in it
    /// keeps the world pose it had, and this object is deactivated.
    /// </summary>
    public SceneObject InstantiateBakedTrack()
    {
        FindReferences();
        var world = World ?? Platform.World.Current;
        // The root stands at this object's position from the start, so that everything moved or copied into it
        // keeps the world pose it has now; moving the root afterwards would shift the parts and distributed
        // objects (already offset by this position) a second time.
        var root = world.CreateObject(BakeFileName);
        root.Transform.Position = Transform.Position;
        var meshObject = world.CreateObject("Mesh", root.Transform);
        meshObject.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        meshObject.Transform.LocalScale = Vector3.One;
        var mesh = _filter?.SharedMesh;
        meshObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        meshObject.AddComponent<MeshRenderer>().SharedMaterials = _renderer?.SharedMaterials ?? [];
        if (GenerateCollider && mesh is not null)
            meshObject.AddComponent<MeshCollider>().SetMesh(mesh);

        foreach (var distribute in GetComponents<TrackDistribute>())
        {
            var group = world.CreateObject(distribute.Prefab?.Name ?? "", root.Transform);
            foreach (var placed in distribute.Objects)
            {
                if (placed.IsAlive())
                    placed.SetParent(group.Transform, true);
            }
            // The copy keeps them: forgotten here, they survive the distributor's clear when this object is deactivated.
            distribute.Objects.Clear();
        }

        var attaches = GetComponents<TrackAttach>();
        if (attaches.Count > 0)
        {
            var group = world.CreateObject("AttachedObjects", root.Transform);
            foreach (var attach in attaches)
            {
                if (attach.Object.IsAlive())
                    attach.Object.SetParent(group.Transform, true);
            }
        }

        if (EnableStartSnapping && StartPrefab.IsAlive() && _startTransform.IsAlive())
            Instantiate(StartPrefab, _startTransform.Position, _startTransform.Rotation, root.Transform);
        if (EnableEndingSnapping && EndingPrefab.IsAlive() && _endingTransform.IsAlive())
            Instantiate(EndingPrefab, _endingTransform.Position, _endingTransform.Rotation, root.Transform);

        root.AddComponent<TrackInfo>().Track = Info!.Track;
        SceneObject.SetActive(false);
        return root;
    }

    /// <summary>Finds the mesh filter and renderer of this object when unknown, and creates the debug materials that are missing.</summary>
    public void FindReferences()
    {
        if (!_filter.IsAlive())
            _filter = GetComponent<MeshFilter>();
        if (!_renderer.IsAlive())
            _renderer = GetComponent<MeshRenderer>();
        _uvDebugMaterial ??= new Material(UVDebugShader);
        _normalDebugMaterial ??= new Material(NormalDebugShader);
        _checkerMaterial ??= new Material(CheckerDebugShader);
    }

    /// <summary>
    /// The vertices, triangle indices and texture coordinates of one profile swept over <paramref name="info"/>:
    /// ring i holds vertices i·P … i·P + P − 1; a quad joins ring i to ring i + 1 only when sample i is enabled,
    /// and the index positions left unwritten at the end stay 0.
    /// </summary>
    public (Vector3[] Vertices, int[] Triangles, Vector2[] Uvs) GenerateFromProfile(ProfileShape profile, IReadOnlyList<PointInfo> info)
    {
        int n = info.Count, p = profile.Count;
        if (profile.UV.Count < p)
            throw new ArgumentException($"The profile '{profile.Name}' has {profile.UV.Count} U coordinates for {p} points.", nameof(profile));
        var track = Info?.Track ?? throw new InvalidOperationException($"TrackBuilder on '{Name}' has no track.");

        var vertices = new Vector3[n * p];
        var uvs = new Vector2[n * p];
        var triangles = new int[p < 1 || n < 1 ? 0 : (p - 1) * (6 * n - 6)];
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            var sample = info[i];
            var forward = Vec.Normalized(sample.Velocity);
            if (forward == Vector3.Zero)
                forward = Vector3.UnitZ;
            var rotation = Platform.Rotation.LookRotation(forward, Vector3.UnitY);
            float v = track.GetDistanceFromTime(sample.Time) / UVInterval;
            for (int j = 0; j < p; j++)
            {
                vertices[i * p + j] = Vector3.Transform(profile[j], rotation) + sample.Position;
                uvs[i * p + j] = new Vector2(profile.UV[j], v);
                if (sample.Enabled && i < n - 1 && j < p - 1)
                {
                    int m = i * p + j;
                    triangles[next++] = m;
                    triangles[next++] = m + p;
                    triangles[next++] = m + 1;
                    triangles[next++] = m + 1;
                    triangles[next++] = m + p;
                    triangles[next++] = m + p + 1;
                }
            }
        }
        return (vertices, triangles, uvs);
    }

    /// <summary>Each of <paramref name="triangles"/> plus <paramref name="offset"/>, in order, produced as read.</summary>
    public static IEnumerable<int> OffsetTriangles(int offset, IEnumerable<int> triangles)
    {
        foreach (var t in triangles)
            yield return t + offset;
    }

    /// <summary>The material of the profile at <paramref name="index"/>, or the debug material of the chosen view.</summary>
    public Material? GetMaterial(int index) => Visualization switch
    {
        MaterialViz.Checker => _checkerMaterial,
        MaterialViz.Normal => _normalDebugMaterial,
        MaterialViz.UV => _uvDebugMaterial,
        _ => Profiles[index]?.Material ?? _defaultProfile?.Material,
    };

    /// <summary>
    /// Keeps the start part at <paramref name="startPoint"/> and the ending part at <paramref name="endingPoint"/>
    /// while their snapping is on, facing along the track, and removes them while it is off; the part named by
    /// <paramref name="force"/> is replaced by a new copy.
    /// </summary>
    public void HandleStartAndEndingParts(PointInfo startPoint, PointInfo endingPoint, ForceHandling force)
    {
        if (force == ForceHandling.Start && _startTransform.IsAlive())
            DestroyPart(ref _startTransform);
        if (force == ForceHandling.Ending && _endingTransform.IsAlive())
            DestroyPart(ref _endingTransform);

        if (EnableStartSnapping && StartPrefab.IsAlive())
            PlacePart(ref _startTransform, StartPrefab, startPoint);
        if (EnableEndingSnapping && EndingPrefab.IsAlive())
            PlacePart(ref _endingTransform, EndingPrefab, endingPoint);

        if (!EnableStartSnapping && _startTransform.IsAlive())
            DestroyPart(ref _startTransform);
        if (!EnableEndingSnapping && _endingTransform.IsAlive())
            DestroyPart(ref _endingTransform);
    }

    /// <summary>Replaces the markers: one at the start and one at the end of every disabled segment, while that snapping is on.</summary>
    public void HandleHiddenSegmentsParts()
    {
        DeleteHiddenSegmentParts();
        if (!EnableHiddenSegmentEndsSnapping || !Info.IsAlive() || Info.Track is null)
            return;
        var track = Info.Track;
        var origin = Transform.Position;
        for (int s = 0; s < track.SegmentCount; s++)
        {
            if (track.GetSegmentStatus(s))
                continue;
            var points = track.GetPointsInSegment(s);
            if (HiddenSegmentStartPrefab.IsAlive())
                AddMarker(HiddenSegmentStartPrefab, points[0] + origin, points[1] - points[0]);
            if (HiddenSegmentEndPrefab.IsAlive())
                AddMarker(HiddenSegmentEndPrefab, points[3] + origin, points[3] - points[2]);
        }
    }

    /// <summary>Destroys every hidden-segment marker at once and forgets them.</summary>
    public void DeleteHiddenSegmentParts()
    {
        foreach (var part in _hiddenSegmentParts)
        {
            if (part.IsAlive())
                DestroyImmediate(part);
        }
        _hiddenSegmentParts.Clear();
    }

    private List<(ProfileShape Profile, int Index)> UsedProfiles()
    {
        var used = new List<(ProfileShape, int)>(Profiles.Length);
        for (int i = 0; i < Profiles.Length; i++)
        {
            if (Profiles[i].IsAlive())
                used.Add((Profiles[i]!, i));
        }
        return used;
    }

    // Keeps the first and last samples, every change of status, and elsewhere only samples that are both far
    // enough from the last kept one and on a bend.
    private List<PointInfo> Filter(List<PointInfo> samples)
    {
        var kept = new List<PointInfo> { samples[0] };
        var last = samples[0];
        for (int i = 1; i < samples.Count; i++)
        {
            var s = samples[i];
            bool keep = i == samples.Count - 1
                || s.Enabled != last.Enabled
                || (Vector3.Distance(s.Position, last.Position) >= MinimumSpacing && MathF.Abs(s.Curvature) >= MinimumCurvature);
            if (keep)
            {
                kept.Add(s);
                last = s;
            }
        }
        return kept;
    }

    private Mesh BuildMesh(List<(ProfileShape Profile, int Index)> used, List<PointInfo> rings)
    {
        var parts = new List<(Vector3[] Vertices, int[] Triangles, Vector2[] Uvs)>(used.Count);
        int vertexCount = 0, indexCount = 0;
        foreach (var (profile, _) in used)
        {
            var part = GenerateFromProfile(profile, rings);
            parts.Add(part);
            vertexCount += part.Vertices.Length;
            indexCount += part.Triangles.Length;
        }

        var vertices = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new int[indexCount];
        var counts = new int[parts.Count];
        int offset = 0, at = 0;
        for (int k = 0; k < parts.Count; k++)
        {
            var (v, t, uv) = parts[k];
            v.CopyTo(vertices, offset);
            uv.CopyTo(uvs, offset);
            foreach (var index in OffsetTriangles(offset, t))
                indices[at++] = index;
            counts[k] = t.Length;
            offset += v.Length;
        }

        var mesh = new Mesh(Name + " Track");
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uvs);
        mesh.SetIndexBuffer(indices);
        mesh.SubMeshCount = counts.Length;
        int start = 0;
        for (int k = 0; k < counts.Length; k++)
        {
            mesh.SetSubMesh(k, new SubMeshDescriptor(start, counts[k], MeshTopology.Triangles, 0));
            start += counts[k];
        }
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private void PlacePart(ref Transform? part, SceneObject prefab, PointInfo at)
    {
        if (!part.IsAlive())
        {
            part = Instantiate(prefab).Transform;
            part.SetParent(Transform, true);
        }
        part.Position = at.Position + Transform.Position;
        part.Rotation = Platform.Rotation.LookRotation(Vec.Normalized(at.Velocity), Vector3.UnitY);
    }

    private static void DestroyPart(ref Transform? part)
    {
        DestroyImmediate(part!.SceneObject);
        part = null;
    }

    private void AddMarker(SceneObject prefab, Vector3 position, Vector3 direction)
    {
        var marker = Instantiate(prefab);
        marker.Transform.SetParent(Transform, true);
        marker.Transform.Position = position;
        marker.Transform.Rotation = Platform.Rotation.LookRotation(Vec.Normalized(direction), Vector3.UnitY);
        _hiddenSegmentParts.Add(marker);
    }

    private void Fail(string why)
        => (World?.Log ?? Platform.World.Current.Log).Error($"TrackBuilder on '{SceneObject.Path}': {why}; the previous mesh stays.");
}
