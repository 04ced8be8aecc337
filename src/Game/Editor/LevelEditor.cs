using System.Globalization;
using System.Text;
using Platform.Content;
using Pinfall.Levels.Generation;
using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>
/// The level editor's model and command layer: one level document opened in a world, every edit made through
/// the <see cref="History"/> so it can be undone, a live copy of the course and the placed objects to look at,
/// and saving (validated, baked, atomic). The window view only turns input into these calls and draws.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Samples per segment for picking along the track.</summary>
    private const int PickResolution = 64;

    private readonly string _contentDir;
    private readonly string _root;
    private readonly List<SceneObject> _fileTemplates;
    private string _savedText;
    private byte[] _savedBytes;
    private TrackSnapshot? _dragTrack;
    private (Vector3 Position, Quaternion Rotation)? _dragPose;
    private SceneObject? _previewTrack;
    private SceneObject? _courseDisplay;
    private readonly List<(SceneObject Source, SceneObject Copy)> _previews = [];
    private MaterialViz _visualization;

    private LevelEditor(World world, string contentDir, string file, string root, List<SceneObject> templates, SceneObject level, byte[] savedBytes, bool exists)
    {
        World = world;
        _contentDir = contentDir;
        FilePath = file;
        _root = root;
        _fileTemplates = templates;
        Level = level;
        TrackInfo = level.GetComponentInChildren<TrackInfo>(true) ?? throw new InvalidDataException($"the level '{level.Name}' has no track");
        Builder = TrackInfo.GetComponent<TrackBuilder>() ?? throw new InvalidDataException($"the level '{level.Name}' has no track builder");
        _savedBytes = savedBytes;
        _savedText = SaveText();
        Exists = exists;
        History.Changed += Refresh;
    }

    // ---------------------------------------------------------------- state

    public World World { get; }

    /// <summary>The level document being edited.</summary>
    public string FilePath { get; }

    /// <summary>The level's template (its root object), as the file holds it.</summary>
    public SceneObject Level { get; }

    public TrackInfo TrackInfo { get; }

    public TrackBuilder Builder { get; }

    public Track Track => TrackInfo.Track;

    public EditHistory History { get; } = new();

    /// <summary>True when the level could not be opened as it stands: it is shown, but not saved.</summary>
    public bool ReadOnly { get; private init; }

    /// <summary>Why the level opened read-only (every load error), or empty.</summary>
    public IReadOnlyList<string> OpenProblems { get; private init; } = [];

    /// <summary>False until a level that started new has been saved once.</summary>
    public bool Exists { get; private set; }

    /// <summary>True when closing would lose something: an edit since the last save, or a new level never saved.</summary>
    public bool HasUnsavedChanges => !ReadOnly && (History.IsDirty || !Exists);

    /// <summary>The palette entries and whether this content has their template.</summary>
    public IReadOnlyList<PaletteEntry> Palette { get; } = PaletteEntry.Default;

    /// <summary>The selected track point (anchor or control point), or −1.</summary>
    public int SelectedPoint { get; set; } = -1;

    /// <summary>The selected segment, or −1.</summary>
    public int SelectedSegment { get; set; } = -1;

    /// <summary>The selected placed object (an object of the level's template), or null.</summary>
    public SceneObject? SelectedObject { get; set; }

    /// <summary>How long the last mesh rebuild took.</summary>
    public TimeSpan GenerationTime { get; private set; }

    /// <summary>The live course mesh shown in the view (not part of the level).</summary>
    public SceneObject? CourseDisplay => _courseDisplay;

    /// <summary>The debug materials the view shows the course with; a view setting, not saved.</summary>
    public MaterialViz Visualization => _visualization;

    /// <summary>The objects placed in the level that can be selected: every child of the root but the track objects and the ending.</summary>
    public IEnumerable<SceneObject> PlacedObjects
    {
        get
        {
            var ending = Level.GetComponent<LevelBehaviour>()?.ending;
            for (var i = 0; i < Level.Transform.ChildCount; i++)
            {
                var o = Level.Transform.GetChild(i).SceneObject;
                if (o.GetComponent<TrackInfo>() is null && !ReferenceEquals(o, ending))
                    yield return o;
            }
        }
    }

    /// <summary>
    /// Whether the editor marks <paramref name="placed"/> on the course: something placed there, that shows or is hit
    /// (a renderer or a collider in it); objects that only wire the level's events together are not marked.
    /// </summary>
    public bool IsMarked(SceneObject placed)
    {
        if (!_marked.TryGetValue(placed, out var marked))
        {
            marked = placed.GetComponent<TrackPlacement>() is not null
                || placed.GetComponentsInChildren<Renderer>().Count > 0
                || placed.GetComponentsInChildren<Collider>().Count > 0;
            _marked[placed] = marked;
        }
        return marked;
    }

    private readonly Dictionary<SceneObject, bool> _marked = [];

    // ---------------------------------------------------------------- opening

    /// <summary>
    /// Opens <paramref name="file"/> in <paramref name="world"/> with the rest of <paramref name="contentDir"/>. A file that
    /// does not exist starts a new level with a one-segment track; one that does not load opens read-only, showing
    /// its track when that can be read. Throws <see cref="InvalidDataException"/> when the content itself does not load.
    /// </summary>
    public static LevelEditor Open(World world, string contentDir, string file)
    {
        contentDir = Path.GetFullPath(contentDir);
        file = Path.GetFullPath(file);
        var root = Path.GetDirectoryName(Path.GetDirectoryName(file)) ?? contentDir;
        if (LevelDocuments.LoadContent(world, contentDir, file) is [_, ..] content)
            throw new InvalidDataException(string.Join(Environment.NewLine, content));

        var name = Path.GetFileNameWithoutExtension(file);
        var exists = File.Exists(file);
        var levelLoader = new ContentLoader(world) { LogErrors = false, FilesRoot = root };
        List<string> problems = [];
        ContentSource? source = null;
        try
        {
            // Read as the game reads a level: a regular file no larger than any document of content.
            source = exists ? ContentSource.FromFile(file, LevelDocuments.Display(root, file)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems = [$"{LevelDocuments.Display(root, file)}: {e.Message}"];
        }
        var bytes = source?.Utf8 ?? [];
        if (source is not null)
        {
            var loaded = levelLoader.Load([source]);
            var level = loaded.Templates.FirstOrDefault(t => t.GetComponentInChildren<TrackInfo>(true)?.GetComponent<TrackBuilder>() is not null);
            if (loaded.Succeeded && level is not null)
                return new LevelEditor(world, contentDir, file, root, [.. loaded.Templates], level, bytes, true);
            problems = loaded.Succeeded ? [$"{LevelDocuments.Display(root, file)}: no template in it has a track with a track builder"] : [.. loaded.Errors.Select(e => e.ToString())];
        }

        // A new level, or what can be read of a broken one.
        var track = exists ? BrokenLevelReader.ReadTrack(bytes) : null;
        var skeleton = levelLoader.Load([ContentSource.FromText(LevelDocuments.Display(root, file), NewLevelText(problems.Count > 0 ? name + " (read-only)" : name, name, track))]);
        if (!skeleton.Succeeded)
            throw new InvalidDataException(string.Join(Environment.NewLine, skeleton.Errors));
        var fresh = skeleton.Templates[0];
        return new LevelEditor(world, contentDir, file, root, [fresh], fresh, bytes, exists && problems.Count == 0)
        {
            ReadOnly = problems.Count > 0,
            OpenProblems = problems,
        };
    }

    /// <summary>
    /// The document text of a new level named <paramref name="name"/>, as the generator writes it: a start, one straight
    /// piece with a triangle of pins, the ending with the cup, its tuning and wiring; with <paramref name="track"/>, that
    /// track and nothing on it (what can be shown of a level that does not load).
    /// </summary>
    public static string NewLevelText(string name, string meshName, TrackSnapshot? track = null)
    {
        var layout = track is null
            ? LevelLayout.Starter(name, meshName)
            : new LevelLayout(name, CourseLayout.Of([.. track.Points.Select(p => new Point3(p.X, p.Y, p.Z))], track.Statuses, track.AutoSet), LevelLayout.StarterThreshold) { MeshName = meshName };
        return JsonText.Indented(layout.Document());
    }

    // ---------------------------------------------------------------- track edits

    /// <summary>Moves track point <paramref name="index"/> to <paramref name="position"/> (snapped), carrying its neighbours as the track does.</summary>
    public void MovePoint(int index, Vector3 position) => Edit($"Move point {index}", t => t.MovePoint(index, Snap(position)));

    /// <summary>Appends a segment ending at <paramref name="anchor"/> (snapped).</summary>
    public void AddSegment(Vector3 anchor) => Edit("Add segment", t => t.AddSegment(Snap(anchor)));

    /// <summary>Splits the segment nearest to <paramref name="position"/> with a new anchor on the track there.</summary>
    public void SplitSegmentNear(Vector3 position)
    {
        var time = Track.EvaluateNearestTimeOnCurve(position, PickResolution);
        var segment = Math.Min((int)time, Track.SegmentCount - 1);
        var at = Track.EvaluateTime(time);
        Edit($"Split segment {segment}", t => t.SplitSegment(at, segment));
        SelectedPoint = segment * 3 + 3;
    }

    /// <summary>Removes the anchor at point <paramref name="anchorIndex"/>; a one-segment track keeps its anchors.</summary>
    public void DeleteAnchor(int anchorIndex)
    {
        if (anchorIndex % 3 != 0 || Track.SegmentCount == 1)
            return;
        Edit($"Delete anchor {anchorIndex / 3}", t => t.DeleteSegment(anchorIndex));
        SelectedPoint = -1;
    }

    /// <summary>Enables or disables segment <paramref name="segment"/>.</summary>
    public void ToggleSegment(int segment) => Edit($"Toggle segment {segment}", t => t.ToggleSegmentStatus(segment));

    /// <summary>Switches automatic control points; switching on re-places every control point.</summary>
    public void ToggleAutoControlPoints() => Edit("Automatic control points", t => t.AutoSetControlPoints = !t.AutoSetControlPoints);

    /// <summary>Switches grid snapping of the points the editor places.</summary>
    public void ToggleSnapping()
        => History.Execute(new ValueEdit<bool>("Snapping", () => Builder.EnableSnapping, v => Builder.EnableSnapping = v, !Builder.EnableSnapping));

    /// <summary>
    /// The grid snapping rounds to: a view setting like the camera, starting at the builder's; changing it is no
    /// edit, so it neither goes onto the history nor into the file.
    /// </summary>
    public float GridSize
    {
        get => _gridSize ?? Builder.SnappingDistance;
        set => _gridSize = Math.Clamp(value, 1f / 64f, 64f);
    }

    private float? _gridSize;

    /// <summary><paramref name="p"/> rounded to the snapping grid when snapping is on.</summary>
    public Vector3 Snap(Vector3 p)
    {
        var d = GridSize;
        if (!Builder.EnableSnapping || !(d > 0f))
            return p;
        return new Vector3(MathF.Round(p.X / d) * d, MathF.Round(p.Y / d) * d, MathF.Round(p.Z / d) * d);
    }

    // ---------------------------------------------------------------- dragging (one edit per drag)

    /// <summary>Moves a point while it is dragged; the edit is recorded once, by <see cref="EndDrag"/>.</summary>
    public void DragPoint(int index, Vector3 position)
    {
        _dragTrack ??= TrackSnapshot.Of(Track);
        _dragTrack.ApplyTo(Track);
        Track.MovePoint(index, Snap(position));
        RebuildMesh();
        PlaceOnCourse();
        foreach (var (source, copy) in _previews)
            Follow(source, copy);
    }

    /// <summary>Moves the selected object while it is dragged.</summary>
    public void DragObject(SceneObject obj, Vector3 position)
    {
        _dragPose ??= (obj.Transform.LocalPosition, obj.Transform.LocalRotation);
        obj.Transform.Position = Snap(position);
        SyncPreview(obj);
    }

    /// <summary>Ends a drag: puts back the state from before it and records the move as one edit.</summary>
    public void EndDrag()
    {
        if (_dragTrack is not null && SelectedPoint >= 0)
        {
            var index = SelectedPoint;
            var target = Track[index];
            _dragTrack.ApplyTo(Track);
            _dragTrack = null;
            if (Track[index] != target)
                History.Execute(new TrackEdit(Track, $"Move point {index}", t => t.MovePoint(index, target)));
            else
                RebuildMesh();
        }
        _dragTrack = null;
        if (_dragPose is { } before && SelectedObject is { } obj)
        {
            var t = obj.Transform;
            var after = (t.LocalPosition, t.LocalRotation);
            t.SetLocalPositionAndRotation(before.Position, before.Rotation);
            if (after != before)
                History.Execute(MoveEdit(obj, "Move " + obj.Name, after.LocalPosition, after.LocalRotation));
        }
        _dragPose = null;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>True when this content has the template <paramref name="entry"/> places.</summary>
    public bool IsAvailable(PaletteEntry entry) => FindTemplate(entry.Template) is not null;

    /// <summary>
    /// Places <paramref name="entry"/> at <paramref name="position"/> facing along the track there; returns the new
    /// object (null for a placement on the track object, or when the template is missing).
    /// </summary>
    public SceneObject? Place(PaletteEntry entry, Vector3 position)
    {
        var template = FindTemplate(entry.Template);
        if (template is null)
            return null;
        position = Snap(position);
        var facing = FacingAt(position);
        switch (entry.Kind)
        {
            case PaletteKind.Attach:
                var anchor = Math.Clamp((int)MathF.Round(Track.EvaluateNearestTimeOnCurve(position, PickResolution)), 1, Math.Max(1, Track.SegmentCount - 1));
                History.Execute(new ComponentEdit<TrackAttach>(Builder.SceneObject, entry.Label, a =>
                {
                    a.ObjectPrefab = template;
                    a.Index = anchor;
                }));
                return null;
            case PaletteKind.Distribute:
                History.Execute(new ComponentEdit<TrackDistribute>(Builder.SceneObject, entry.Label, d =>
                {
                    d.Prefab = template;
                    d.Spacing = entry.Spacing;
                }));
                return null;
        }

        SceneObject placed;
        if (entry.Kind is PaletteKind.Row or PaletteKind.Triangle)
        {
            placed = new SceneObject(UniqueName(entry.Kind == PaletteKind.Row ? "Pin Row" : "Pin Triangle"));
            var n = 0;
            var rows = entry.Kind == PaletteKind.Row ? 1 : entry.Count;
            for (var row = 0; row < rows; row++)
            {
                var inRow = entry.Kind == PaletteKind.Row ? entry.Count : row + 1;
                for (var k = 0; k < inRow; k++)
                {
                    var pin = ContentInstances.CopyDetached(template, isTemplate: true);
                    pin.Name = $"{template.Name} {++n}";
                    pin.Transform.SetParent(placed.Transform, false);
                    pin.Transform.LocalPosition = new Vector3((k - (inRow - 1) * 0.5f) * entry.Spacing, 0f, row * entry.Spacing * 0.87f);
                }
            }
        }
        else
        {
            placed = ContentInstances.CopyDetached(template, isTemplate: true);
            placed.Name = UniqueName(entry.Kind == PaletteKind.Gate ? $"Gates x{entry.Multiplier}" : template.Name);
            if (entry.Kind == PaletteKind.Gate && placed.GetComponent<MultiplierGatesBehaviour>() is { } gates)
            {
                gates.leftGateMultiplier = entry.Multiplier;
                gates.rightGateMultiplier = entry.Multiplier;
            }
        }
        placed.Transform.LocalPosition = position - Level.Transform.Position;
        placed.Transform.LocalRotation = facing;
        // Placed on the course by distance and offset, so it moves with the course.
        placed.AddComponent<TrackPlacement>().LocateAt(CourseSamples.Of(Track), Level.Transform.InverseTransformPoint(position));
        ValidateTree(placed);
        History.Execute(ObjectMembership.Add(placed, Level.Transform, "Place " + placed.Name));
        SelectedObject = placed;
        return placed;
    }

    /// <summary>Moves a placed object to <paramref name="position"/> (snapped).</summary>
    public void MoveObject(SceneObject obj, Vector3 position)
    {
        var local = Level.Transform.InverseTransformPoint(Snap(position));
        History.Execute(MoveEdit(obj, "Move " + obj.Name, local, obj.Transform.LocalRotation));
    }

    /// <summary>Turns a placed object by <paramref name="degrees"/> about the vertical axis.</summary>
    public void RotateObject(SceneObject obj, float degrees)
    {
        if (obj.GetComponent<TrackPlacement>() is { } placement)
        {
            History.Execute(PlacementEdit(placement, "Rotate " + obj.Name, (placement.distance, placement.offset, placement.height, placement.turn + degrees)));
            return;
        }
        var turned = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * obj.Transform.LocalRotation);
        History.Execute(PoseEdit(obj, "Rotate " + obj.Name, obj.Transform.LocalPosition, turned));
    }

    /// <summary>Places a copy of <paramref name="obj"/> beside it and selects the copy.</summary>
    public SceneObject Duplicate(SceneObject obj)
    {
        var copy = ContentInstances.CopyDetached(obj, isTemplate: false);
        copy.Name = UniqueName(BaseName(obj.Name));
        copy.Transform.LocalPosition = obj.Transform.LocalPosition + new Vector3(1f, 0f, 0f);
        copy.Transform.LocalRotation = obj.Transform.LocalRotation;
        // A copy of a thing on the course sits one unit to its right on the course.
        if (copy.GetComponent<TrackPlacement>() is { } placement)
            placement.offset += 1f;
        History.Execute(ObjectMembership.Add(copy, Level.Transform, "Duplicate " + obj.Name));
        SelectedObject = copy;
        return copy;
    }

    /// <summary>Removes a placed object from the level.</summary>
    public void Delete(SceneObject obj)
    {
        History.Execute(ObjectMembership.Remove(obj, "Delete " + obj.Name));
        if (ReferenceEquals(SelectedObject, obj))
            SelectedObject = null;
    }

    /// <summary>The level's win threshold (its tuning, or the shared default when it has none).</summary>
    public float Threshold => Level.GetComponent<LevelTuning>()?.threshold ?? World.FindAsset<SharedValue<float>>(LevelTuning.ThresholdAsset)?.InitialValue ?? 0f;

    /// <summary>The rig's speed on this level.</summary>
    public float Speed => Level.GetComponent<LevelTuning>()?.speed ?? World.FindAsset<SharedValue<float>>(LevelTuning.SpeedAsset)?.InitialValue ?? 0f;

    /// <summary>Sets the strike points the level must exceed.</summary>
    public void SetThreshold(float value) => Tune("Threshold", t => t.threshold, (t, v) => t.threshold = v, MathF.Max(0f, value));

    /// <summary>Sets the rig's speed along the track.</summary>
    public void SetSpeed(float value) => Tune("Rig speed", t => t.speed, (t, v) => t.speed = v, MathF.Max(LevelTuning.MinSpeed, value));

    // ---------------------------------------------------------------- undo, redo, saving

    public bool Undo() => History.Undo();

    public bool Redo() => History.Redo();

    /// <summary>The level's document as it would be saved now.</summary>
    public string SaveText() => new ContentSaver(World).Save(templates: _fileTemplates);

    /// <summary>
    /// Saves the level: checks it with the rest of the content first (a level that does not load is not written),
    /// bakes its course, then writes the mesh and the level atomically. A level with no change since it was opened
    /// is written back exactly as it was read.
    /// </summary>
    public SaveResult Save()
    {
        if (ReadOnly)
            return SaveResult.Refused(OpenProblems, "This level opened read-only because it does not load; fix the file by hand, then open it again.");
        string text;
        try
        {
            text = SaveText();
        }
        catch (ContentSaveException e)
        {
            return SaveResult.Refused([e.Message], "The level cannot be written.");
        }
        var bytes = text == _savedText && _savedBytes.Length > 0 ? _savedBytes : Encoding.UTF8.GetBytes(text);
        var (problems, mesh, meshPath) = LevelDocuments.CheckAndBake(_contentDir, _root, FilePath, Level.Name, bytes);
        if (problems.Count > 0)
            return SaveResult.Refused(problems, "Not saved: the level does not validate.");
        try
        {
            LevelFile.WriteAtomic(meshPath!, mesh);
            LevelFile.WriteAtomic(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveResult.Refused([e.Message], "Not saved: the file could not be written.");
        }
        _savedText = text;
        _savedBytes = bytes;
        Exists = true;
        History.MarkSaved();
        return new SaveResult(true, [], $"Saved {Path.GetFileName(FilePath)} and baked {Path.GetFileName(meshPath)} ({mesh.Length} bytes).");
    }

    /// <summary>
    /// Writes a copy of the content into <paramref name="folder"/> in which this level, as it stands now (saved or
    /// not), is the only level, baked: the game's scene can play it from there, and neither the level file nor the
    /// content is touched. Returns every problem; nothing is usable when there is one.
    /// </summary>
    public IReadOnlyList<string> PreparePlayTest(string folder)
    {
        string text;
        try
        {
            text = SaveText();
        }
        catch (ContentSaveException e)
        {
            return [e.Message];
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        var (problems, mesh, _) = LevelDocuments.CheckAndBake(_contentDir, _root, FilePath, Level.Name, bytes);
        if (problems.Count > 0)
            return problems;
        var meshFile = Level.GetComponentInChildren<StoredCourse>(true)?.MeshFile ?? "";
        LevelDocuments.CopyFolder(_contentDir, folder);
        var levels = Path.Combine(folder, StoredMeshPath.LevelsFolder);
        // The copy holds only the level played: another level of the same name would clash with it.
        foreach (var other in Directory.GetFiles(levels, "*.json"))
        {
            if (LevelDocuments.TemplateNames(ContentPaths.ReadFile(other)).Contains(Level.Name))
                File.Delete(other);
        }
        File.WriteAllBytes(Path.Combine(levels, Path.GetFileName(FilePath)), bytes);
        var meshPath = StoredMeshPath.Resolve(folder, meshFile, out var problem);
        if (meshPath is null)
            return [problem];
        File.WriteAllBytes(meshPath, mesh);
        return LevelDocuments.SetLevelList(folder, Path.GetFileNameWithoutExtension(FilePath)) ? [] : ["the content has no LevelSet list to play the level from"];
    }

    // ---------------------------------------------------------------- the live view of the level

    /// <summary>Rebuilds the course mesh and the objects shown, after any change of the level.</summary>
    public void Refresh()
    {
        // The ending follows the end of the track, as it does whenever the level's authored values change.
        Level.GetComponent<LevelBehaviour>()?.PlaceEnding();
        RebuildMesh();
        PlaceOnCourse();
        RebuildPreviews();
    }

    /// <summary>Shows the course with the next debug material (none, UV, normals, checker).</summary>
    public void CycleVisualization()
    {
        _visualization = (MaterialViz)(((int)_visualization + 1) % 4);
        RebuildMesh();
    }

    /// <summary>The live copy shown for a placed object of the level, or null.</summary>
    public SceneObject? PreviewOf(SceneObject source)
    {
        foreach (var (s, c) in _previews)
        {
            if (ReferenceEquals(s, source))
                return c;
        }
        return null;
    }

    /// <summary>Rebuilds the course mesh from the track as it stands, timing it.</summary>
    public void RebuildMesh()
    {
        if (_previewTrack is null || _previewTrack.IsDestroyed)
        {
            _previewTrack = World.Instantiate(Builder.SceneObject, null, null, null);
            _previewTrack.Name = "Editor Course Builder";
            _courseDisplay = World.CreateObject("Editor Course");
            _courseDisplay.AddComponent<MeshFilter>();
            _courseDisplay.AddComponent<MeshRenderer>();
        }
        var builder = _previewTrack.GetComponent<TrackBuilder>()!;
        var info = _previewTrack.GetComponent<TrackInfo>()!;
        CopyBuilderSettings(Builder, builder);
        info.Track = Track;
        builder.Info = info;
        builder.Visualization = _visualization;
        try
        {
            builder.UpdateTrackMesh(ForceHandling.None);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            World.Log.Error("The course mesh could not be built: " + e.Message);
        }
        GenerationTime = builder.GenerationTime.Elapsed;
        _courseDisplay!.GetComponent<MeshFilter>()!.SharedMesh = builder.GetMesh();
        _courseDisplay.GetComponent<MeshRenderer>()!.SharedMaterials = builder.GetComponent<MeshRenderer>()!.SharedMaterials;
    }

    // ---------------------------------------------------------------- helpers

    private void Edit(string name, Action<Track> edit) => History.Execute(new TrackEdit(Track, name, edit));

    /// <summary>Poses every placed object that has a <see cref="TrackPlacement"/> on the course as it stands.</summary>
    public void PlaceOnCourse()
    {
        if (Track.PointCount < 4)
            return;
        CourseSamples? course = null;
        foreach (var o in PlacedObjects)
        {
            if (o.GetComponent<TrackPlacement>() is { } placement)
                placement.PlaceOn(course ??= CourseSamples.Of(Track));
        }
    }

    // A thing on the course moves by its placement (where it lands on the course decides its pose); any other by its pose.
    private IEditCommand MoveEdit(SceneObject obj, string name, Vector3 position, Quaternion rotation)
    {
        if (obj.GetComponent<TrackPlacement>() is not { } placement)
            return PoseEdit(obj, name, position, rotation);
        var (distance, offset, height) = (placement.distance, placement.offset, placement.height);
        placement.LocateAt(CourseSamples.Of(Track), position);
        var after = (placement.distance, placement.offset, placement.height, placement.turn);
        (placement.distance, placement.offset, placement.height) = (distance, offset, height);
        return PlacementEdit(placement, name, after);
    }

    private static ValueEdit<(float, float, float, float)> PlacementEdit(TrackPlacement p, string name, (float Distance, float Offset, float Height, float Turn) value)
        => new(name, () => (p.distance, p.offset, p.height, p.turn), v => (p.distance, p.offset, p.height, p.turn) = v, value);

    private ValueEdit<(Vector3, Quaternion)> PoseEdit(SceneObject obj, string name, Vector3 position, Quaternion rotation)
        => new(name, () => (obj.Transform.LocalPosition, obj.Transform.LocalRotation), v => obj.Transform.SetLocalPositionAndRotation(v.Item1, v.Item2), (position, rotation));

    private void Tune(string name, Func<LevelTuning, float> get, Action<LevelTuning, float> set, float value)
    {
        if (Level.GetComponent<LevelTuning>() is { } tuning)
        {
            History.Execute(new ValueEdit<float>(name, () => get(tuning), v => set(tuning, v), value));
            return;
        }
        var threshold = Threshold;
        var speed = Speed;
        History.Execute(new ComponentEdit<LevelTuning>(Level, name, t =>
        {
            t.threshold = threshold;
            t.speed = speed;
            set(t, value);
        }));
    }

    private Quaternion FacingAt(Vector3 position)
    {
        var time = Track.EvaluateNearestTimeOnCurve(position, PickResolution);
        var tangent = Track.EvaluateTangent(time);
        tangent.Y = 0f;
        return tangent.LengthSquared() > 1e-8f ? Platform.Rotation.LookRotation(Vector3.Normalize(tangent), Vector3.UnitY) : Quaternion.Identity;
    }

    private SceneObject? FindTemplate(string name) => World.Templates.FirstOrDefault(t => t.Name == name && !_fileTemplates.Contains(t));

    private string UniqueName(string name)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Level.Transform.ChildCount; i++)
            taken.Add(Level.Transform.GetChild(i).Name);
        if (!taken.Contains(name))
            return name;
        for (var k = 2; ; k++)
        {
            if (!taken.Contains($"{name} {k}"))
                return $"{name} {k}";
        }
    }

    private static string BaseName(string name)
    {
        var space = name.LastIndexOf(' ');
        return space > 0 && int.TryParse(name.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _) ? name[..space] : name;
    }

    // As after a load: components that derive authored values from others (a gate's labels) do so now.
    private void ValidateTree(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true))
            World.Validate(c);
    }

    private void RebuildPreviews()
    {
        foreach (var (_, copy) in _previews)
            World.DestroyImmediate(copy);
        _previews.Clear();
        foreach (var o in PlacedObjects)
        {
            var copy = World.Instantiate(o, o.Transform.Position, o.Transform.Rotation, null);
            _previews.Add((o, copy));
        }
    }

    private void SyncPreview(SceneObject source)
    {
        if (PreviewOf(source) is { } copy)
            Follow(source, copy);
    }

    private static void Follow(SceneObject source, SceneObject copy)
        => copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);

    private static void CopyBuilderSettings(TrackBuilder from, TrackBuilder to)
    {
        to.MinimumCurvature = from.MinimumCurvature;
        to.MinimumSpacing = from.MinimumSpacing;
        to.EvaluationResoluton = from.EvaluationResoluton;
        to.Profiles = from.Profiles;
        to.UVInterval = from.UVInterval;
    }
}
