using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Backends;

namespace Platform;

/// <summary>
/// The world's drawing: it knows the enabled cameras and renderers, runs the particle effects after
/// the frame's updates, and in the draw phase builds the frame's <see cref="DrawList"/> (meshes sharing
/// a mesh, shader and material settings become one instanced batch; polylines and particles become
/// geometry; overlay sources such as canvases add the user interface) and hands it to the
/// <see cref="Backend"/>. Without a window the backend is headless: it counts, and draws nothing.
/// </summary>
public sealed class RenderModule : WorldModule
{
    private readonly List<Camera> _cameras = [];
    private readonly RendererSet<MeshRenderer> _meshRenderers = new();
    private readonly RendererSet<PolylineRenderer> _polylines = new();
    private readonly RendererSet<ParticleEffect> _effects = new();
    private readonly List<ParticleEffect> _effectScratch = [];
    private readonly List<IOverlaySource> _overlays = [];
    private readonly List<IGizmoSource> _gizmoSources = [];
    private readonly Gizmos _gizmos = new();
    private readonly List<(int Batch, InstanceData Data)> _items = [];
    private readonly Dictionary<BatchKey, int> _batchIndex = [];
    private readonly List<MeshBatch> _scratchBatches = [];
    private readonly List<int> _order = [];
    private readonly List<float> _batchDepth = [];
    private Comparison<int>? _farthestBatchFirst;
    private readonly List<int> _cursor = [];
    private IGraphicsBackend _backend = new HeadlessGraphicsBackend();
    private DrawList? _frame;
    private int _effectSeed;

    /// <summary>Draws after every other module's draw phase.</summary>
    public override int Order => ModuleOrder.Render;

    /// <summary>The world's shaders, found by name.</summary>
    public ShaderLibrary Shaders { get; private set; } = null!;

    /// <summary>Where frames go; the headless backend by default.</summary>
    public IGraphicsBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RenderSettings Settings { get; } = new();

    /// <summary>Gravity for particles (the physics world's gravity by default on Earth).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Draw renderers that share mesh, shader and material settings in one call (on), or one call each (off, for comparison).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Draw the distant at a lower level of detail (on): meshes that have a <see cref="Mesh.LowDetail"/>
    /// version use it beyond their <see cref="Mesh.LowDetailDistance"/>, and particles beyond
    /// <see cref="ParticleLowDetailDistance"/> are single triangles instead of quads. Off draws
    /// everything at full detail, for comparison.
    /// </summary>
    public bool LevelOfDetail { get; set; } = true;

    /// <summary>Distance along the camera's view beyond which soft-dot particles are drawn as one triangle.</summary>
    public float ParticleLowDetailDistance { get; set; } = 10f;

    /// <summary>
    /// Whether gizmos are drawn: on in the authoring tools and with the program's debug drawing
    /// (<see cref="LaunchOptions.DebugDraw"/>), off otherwise.
    /// </summary>
    public bool ShowGizmos { get; set; }

    /// <summary>The object selected in the authoring tools, for gizmos drawn only while selected.</summary>
    public SceneObject? Selection
    {
        get => _gizmos.Selection;
        set => _gizmos.Selection = value;
    }

    /// <summary>
    /// The material user-interface graphics draw with when they have none of their own (the
    /// user-interface shader). Changes show on every such graphic; copy it to change one.
    /// </summary>
    public Material DefaultUiMaterial => Frame.DefaultUiMaterial!;

    /// <summary>The list built for the last frame drawn.</summary>
    public DrawList Frame => _frame ??= CreateFrame();

    /// <summary>What the backend did for the last frame.</summary>
    public FrameStats LastFrame => _backend.LastFrame;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// The first enabled camera tagged "MainCamera", or null. Before any such camera's enable hook ran
    /// (a creation hook of an object loaded earlier), the first camera tagged "MainCamera" that will be
    /// enabled (on an active object, its enabled flag set) in the live trees, depth first from the roots.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag))
                    return c;
            }
            return FindPendingMain(World);
        }
    }

    /// <summary>The camera that draws the world: the one with the highest depth, the main camera among equals.</summary>
    public Camera? DrawingCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                // Among equal depths a tagged camera replaces an untagged one and nothing else
                // does, so the earlier registered one otherwise stays. With depths 0 (untagged), 0
                // (tagged) and 0 (tagged), the second wins.
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.CompareTag(Camera.MainCameraTag) && !best.CompareTag(Camera.MainCameraTag)))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The size of text as the backend would draw it.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _backend.MeasureText(text, fontSize);

    /// <summary>Asks for a PNG of the next frame; false when the backend draws nothing.</summary>
    public bool RequestScreenshot(string path) => _backend.RequestScreenshot(path);

    /// <summary>Adds something that draws on top of the world each frame (a canvas system).</summary>
    public void AddOverlay(IOverlaySource source)
    {
        if (_overlays.Contains(source))
            return;
        var i = 0;
        // Passes equal orders too, so sources with the same order draw in the order they were
        // added: adding 10 to 0, 10, 20 inserts at index 2. The order is read here and the list is
        // not sorted again later.
        while (i < _overlays.Count && _overlays[i].OverlayOrder <= source.OverlayOrder)
            i++;
        _overlays.Insert(i, source);
    }

    public void RemoveOverlay(IOverlaySource source) => _overlays.Remove(source);

    /// <summary>Adds something that draws gizmos while <see cref="ShowGizmos"/> is on.</summary>
    public void AddGizmo(IGizmoSource source)
    {
        if (!_gizmoSources.Contains(source))
            _gizmoSources.Add(source);
    }

    public void RemoveGizmo(IGizmoSource source) => _gizmoSources.Remove(source);

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer m:
                _meshRenderers.Add(m);
                // Room for all of them to be seen, made as they come (a frame that makes objects), so a crowd
                // coming into view at a new high draws without growing the lists.
                _items.EnsureCapacity(_meshRenderers.SlotCount);
                break;
            case PolylineRenderer p:
                _polylines.Add(p);
                break;
            case ParticleEffect e:
                _effects.Add(e);
                break;
        }
    }

    internal void Unregister(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer m:
                _meshRenderers.Remove(m);
                break;
            case PolylineRenderer p:
                _polylines.Remove(p);
                break;
            case ParticleEffect e:
                _effects.Remove(e);
                break;
        }
    }

    /// <summary>
    /// Gives successive effects different seeds that depend on the world's seed and the order of
    /// the calls: with seed 3 the first is 3 * 7919 + 1 = 23758, the next 23759. Overflow wraps
    /// instead of throwing.
    /// </summary>
    internal int NextEffectSeed() => unchecked(World.Options.Seed * 7919 + ++_effectSeed);

    protected internal override void OnAttached()
    {
        Shaders = new ShaderLibrary(World.Log, Path.Combine(World.ContentDir, "shaders"));
        ShowGizmos = World.Flags.IsEditor || World.Launch.DebugDraw;
    }

    protected internal override void AfterUpdate()
    {
        var dt = World.Clock.DeltaTime;
        // An effect that finishes may disable itself, which changes the list: run over a copy.
        _effectScratch.Clear();
        _effectScratch.AddRange(_effects.Items);
        foreach (var e in _effectScratch)
        {
            if (e.IsActiveAndEnabled)
                e.Simulate(dt, Gravity);
        }
    }

    protected internal override void Draw()
    {
        var frame = Frame;
        frame.Begin(World.Screen.Width, World.Screen.Height, Settings, (float)World.Clock.GameTime);
        var camera = DrawingCamera;
        if (camera is not null)
        {
            var t = camera.Transform;
            var view = new CameraView
            {
                View = camera.WorldToCameraMatrix,
                Projection = camera.ProjectionMatrix,
                Position = t.Position,
                Forward = t.Forward,
                Right = t.Right,
                Up = t.Up,
                PixelRect = camera.PixelRect,
                Background = camera.BackgroundColor,
                Near = camera.NearClipPlane,
                Far = camera.FarClipPlane,
                FieldOfView = camera.FieldOfView,
            };
            frame.SetCamera(view);
            var frustum = new Frustum(view.ViewProjection);
            CollectMeshes(frame, view, frustum, camera.CullingMask);
            foreach (var p in _polylines.Items)
            {
                if (p.IsActiveAndEnabled && InMask(camera.CullingMask, p))
                    p.BuildGeometry(frame, view);
            }
            foreach (var e in _effects.Items)
            {
                if (e.IsActiveAndEnabled && InMask(camera.CullingMask, e))
                    e.BuildGeometry(frame, view, LevelOfDetail ? ParticleLowDetailDistance : float.PositiveInfinity);
            }
            if (ShowGizmos)
            {
                _gizmos.Begin(frame);
                // A source may remove itself while drawing: walk the list from its end.
                for (var i = _gizmoSources.Count - 1; i >= 0; i--)
                {
                    if (i < _gizmoSources.Count)
                        _gizmoSources[i].DrawGizmos(_gizmos);
                }
            }
        }
        foreach (var o in _overlays)
            o.DrawOverlay(frame);
        _backend.Render(frame);
    }

    public override void Dispose()
    {
        // Disposes the backend that is set at this moment, including one assigned from outside.
        _backend.Dispose();
        base.Dispose();
    }

    private DrawList CreateFrame()
    {
        var ui = new Material(ShaderLibrary.UiShader) { Name = "Default UI" };
        var geometry = new Material(ShaderLibrary.UnlitShader) { Name = "Default Lines", Transparent = true };
        var particles = new Material(ShaderLibrary.ParticlesShader) { Name = "Default Particles" };
        return new DrawList(Shaders) { DefaultUiMaterial = ui, DefaultGeometryMaterial = geometry, DefaultParticleMaterial = particles };
    }

    /// <summary>
    /// A tagged camera not enabled yet because its hooks have not run, searched without allocating.
    /// Only objects joining the world have such cameras, so outside their hooks there is none to find.
    /// </summary>
    internal static Camera? FindPendingMain(World world)
    {
        if (!world.IsActivating)
            return null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindPendingMain(roots[i]);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static Camera? FindPendingMain(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return null;
        if (o.CompareTag(Camera.MainCameraTag))
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Camera { IsDestroyed: false, EnabledField: true } c)
                    return c;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindPendingMain(children[i].SceneObject);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Layer 3 tests bit 8, so masks 8 and 9 both include it. The shift uses the low five bits of
    /// the layer, so layers must stay within 0 to 31 to be distinct.
    /// </summary>
    private static bool InMask(int mask, Component c) => (mask & (1 << c.SceneObject.Layer)) != 0;

    private void CollectMeshes(DrawList frame, in CameraView view, in Frustum frustum, int mask)
    {
        var batches = frame.BatchList;
        _items.Clear();
        _batchIndex.Clear();
        _batchDepth.Clear();
        foreach (var r in _meshRenderers.Items)
        {
            if (!r.IsActiveAndEnabled || !InMask(mask, r))
                continue;
            var mesh = r.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0 || mesh.SubMeshCount == 0)
                continue;
            if (!mesh.IsDrawable(out var reason))
            {
                if (mesh.ReportedFaultVersion != mesh.Version)
                {
                    mesh.ReportedFaultVersion = mesh.Version;
                    World.Log.Error($"Mesh '{mesh.Name}' on '{r.SceneObject.Path}' is not drawn: {reason}.");
                }
                continue;
            }
            var world = r.Transform.LocalToWorld;
            var box = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(box))
                continue;
            var depth = Vector3.Dot(box.Center - view.Position, view.Forward);
            if (LevelOfDetail && mesh.LowDetail is { } low && depth > mesh.LowDetailDistance && low.VertexCount > 0
                && low.SubMeshCount == mesh.SubMeshCount && low.IsDrawable(out _))
                mesh = low;
            var slots = r.MaterialCount;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetSubMesh(s).IndexCount == 0 || (slots > 0 && s >= slots))
                    continue;
                var material = r.GetMaterialAt(s);
                var shader = material?.ResolveShader(Shaders);
                var blend = material is not null && shader is not null ? material.BlendOn(shader) : ShaderBlend.Opaque;
                var batch = FindBatch(batches, mesh, s, material, shader, blend);
                CollectionsMarshal.AsSpan(batches)[batch].InstanceCount++;
                if (depth > _batchDepth[batch])
                    _batchDepth[batch] = depth;
                _items.Add((batch, new InstanceData
                {
                    World = world,
                    Color = material is not null && shader is not null ? material.InstanceColor(shader) : Color.Magenta,
                    Params = material is not null && shader is not null ? material.InstanceParams(shader) : Vector4.Zero,
                    Depth = depth,
                }));
            }
        }
        if (batches.Count == 0)
            return;

        // Opaque batches first, in the order met; then blended ones, farthest first.
        _order.Clear();
        for (var i = 0; i < batches.Count; i++)
        {
            if (batches[i].Blend == ShaderBlend.Opaque)
                _order.Add(i);
        }
        var firstBlended = _order.Count;
        for (var i = 0; i < batches.Count; i++)
        {
            if (batches[i].Blend != ShaderBlend.Opaque)
                _order.Add(i);
        }
        // Sorting through a comparer struct boxes it and makes a delegate on every call; the delegates are made once.
        _farthestBatchFirst ??= (a, b) => _batchDepth[b].CompareTo(_batchDepth[a]);
        CollectionsMarshal.AsSpan(_order)[firstBlended..].Sort(_farthestBatchFirst);

        _scratchBatches.Clear();
        _cursor.Clear();
        for (var i = 0; i < batches.Count; i++)
            _cursor.Add(0);
        var next = 0;
        foreach (var i in _order)
        {
            var b = batches[i];
            b.FirstInstance = next;
            _cursor[i] = next;
            next += b.InstanceCount;
            _scratchBatches.Add(b);
        }
        batches.Clear();
        batches.AddRange(_scratchBatches);

        var instances = frame.InstanceList;
        instances.Clear();
        instances.EnsureCapacity(_items.Capacity);
        CollectionsMarshal.SetCount(instances, next);
        var span = CollectionsMarshal.AsSpan(instances);
        foreach (var (batch, data) in _items)
            span[_cursor[batch]++] = data;
        foreach (var b in batches)
        {
            if (b.Blend != ShaderBlend.Opaque && b.InstanceCount > 1)
                span.Slice(b.FirstInstance, b.InstanceCount).Sort(FarthestInstanceFirst);
        }
    }

    private int FindBatch(List<MeshBatch> batches, Mesh mesh, int subMesh, Material? material, Shader? shader, ShaderBlend blend)
    {
        // The signature narrows the search but does not prove a match; SameBatchState decides
        // below. A null material and one whose shader did not resolve share a key here, and that
        // check keeps them in separate batches.
        var key = new BatchKey(mesh, subMesh, shader, blend, material is not null && shader is not null ? material.BatchSignature(shader) : 0);
        if (Instancing && _batchIndex.TryGetValue(key, out var found))
        {
            var representative = batches[found].Material;
            if (material is null ? representative is null : representative is not null && shader is not null && representative.SameBatchState(material, shader))
                return found;
        }
        var index = batches.Count;
        batches.Add(new MeshBatch { Mesh = mesh, SubMesh = subMesh, Material = material, Shader = shader, Blend = blend });
        // Keeps the depths in step with the batches. The lowest float lets the first instance's
        // depth replace it.
        _batchDepth.Add(float.MinValue);
        // TryAdd keeps the first batch under a key when a second one with the same signature but
        // different state arrives.
        if (Instancing)
            _batchIndex.TryAdd(key, index);
        return index;
    }

    /// <summary>
    /// What instances must share to be drawn in one call. Equality and hash are written out: the record
    /// struct's own went through the runtime's default comparers, which in a ReadyToRun build allocated on
    /// every lookup (about 6 KB a frame at 1,000 balls).
    /// </summary>
    private readonly struct BatchKey(Mesh mesh, int subMesh, Shader? shader, ShaderBlend blend, long signature) : IEquatable<BatchKey>
    {
        private readonly Mesh _mesh = mesh;
        private readonly Shader? _shader = shader;
        private readonly long _signature = signature;
        private readonly int _subMesh = subMesh;
        private readonly ShaderBlend _blend = blend;

        public bool Equals(BatchKey other)
            => ReferenceEquals(_mesh, other._mesh) && ReferenceEquals(_shader, other._shader) && _signature == other._signature
                && _subMesh == other._subMesh && _blend == other._blend;

        public override bool Equals(object? obj) => obj is BatchKey other && Equals(other);

        public override int GetHashCode()
            => HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), _shader is null ? 0 : RuntimeHelpers.GetHashCode(_shader), _signature, _subMesh, (int)_blend);
    }

    private static readonly Comparison<InstanceData> FarthestInstanceFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
}
