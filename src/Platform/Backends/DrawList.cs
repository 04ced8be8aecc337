using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Backends;

/// <summary>
/// Everything one frame draws, built by the <see cref="RenderModule"/> and handed to the graphics
/// backend: the camera, instanced mesh batches (opaque first, then blended back to front), geometry
/// built this frame (polylines, particles, world-space user interface and text), and the screen
/// overlay (user-interface triangles and text, in pixels from the bottom left, drawn in order). The
/// lists, and the buffer the characters of texts given as spans are copied into, are reused from frame
/// to frame; nothing here allocates once they have grown.
/// </summary>
public sealed class DrawList
{
    private readonly List<MeshBatch> _batches = [];
    private readonly List<InstanceData> _instances = [];
    private readonly List<GeometryVertex> _geometryVertices = [];
    private readonly List<int> _geometryIndices = [];
    private readonly List<GeometryDraw> _geometry = [];
    private readonly List<WorldText> _worldTexts = [];
    private readonly List<UiVertex> _uiVertices = [];
    private readonly List<int> _uiIndices = [];
    private readonly List<OverlayDraw> _overlay = [];
    private readonly List<DebugLine> _debugLines = [];
    private readonly Stack<Rect> _clips = new();

    // The characters of texts added from spans this frame. Items keep their part of the array; a text
    // that does not fit starts a larger array and leaves the earlier items on the old one.
    private char[] _chars = new char[TextReserve];
    private int _charCount;

    public DrawList(ShaderLibrary shaders)
    {
        Shaders = shaders;
    }

    /// <summary>The library the frame's materials find their shaders in.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>The material overlay triangles use when none is given (the user-interface shader).</summary>
    public Material? DefaultUiMaterial { get; set; }

    /// <summary>The material world geometry (polylines) uses when none is given: unlit vertex colours, alpha blended.</summary>
    public Material? DefaultGeometryMaterial { get; set; }

    /// <summary>The material particle effects use when none is given: soft dots in vertex colours.</summary>
    public Material? DefaultParticleMaterial { get; set; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>False when no camera is enabled: the backend clears the screen and draws only the overlay.</summary>
    public bool HasCamera { get; private set; }

    public CameraView Camera { get; private set; }

    public RenderSettings Settings { get; private set; } = new();

    /// <summary>Game seconds, for shaders that move.</summary>
    public float Time { get; private set; }

    public ReadOnlySpan<MeshBatch> Batches => CollectionsMarshal.AsSpan(_batches);
    public ReadOnlySpan<InstanceData> Instances => CollectionsMarshal.AsSpan(_instances);
    public ReadOnlySpan<GeometryVertex> GeometryVertices => CollectionsMarshal.AsSpan(_geometryVertices);
    public ReadOnlySpan<int> GeometryIndices => CollectionsMarshal.AsSpan(_geometryIndices);
    public ReadOnlySpan<GeometryDraw> Geometry => CollectionsMarshal.AsSpan(_geometry);
    public ReadOnlySpan<WorldText> WorldTexts => CollectionsMarshal.AsSpan(_worldTexts);
    public ReadOnlySpan<UiVertex> UiVertices => CollectionsMarshal.AsSpan(_uiVertices);
    public ReadOnlySpan<int> UiIndices => CollectionsMarshal.AsSpan(_uiIndices);
    public ReadOnlySpan<OverlayDraw> Overlay => CollectionsMarshal.AsSpan(_overlay);

    /// <summary>Lines in world space for authors, drawn after the world's geometry (see <see cref="Gizmos"/>).</summary>
    public ReadOnlySpan<DebugLine> DebugLines => CollectionsMarshal.AsSpan(_debugLines);

    /// <summary>The draw calls this list asks for: one per batch, geometry draw, world text and overlay item.</summary>
    public int DrawCallCount => _batches.Count + _geometry.Count + _worldTexts.Count + _overlay.Count;

    // ---------------------------------------------------------------- the screen overlay (user interface)

    /// <summary>A rectangle in pixels from the bottom left, coloured and optionally textured (<paramref name="uv"/> is the part of the texture, 0…1).</summary>
    public void AddUiQuad(Rect rect, Color color, Texture2D? texture = null, Rect? uv = null, Material? material = null)
    {
        var u = uv ?? new Rect(0f, 0f, 1f, 1f);
        Span<UiVertex> v =
        [
            new(new Vector2(rect.XMin, rect.YMin), new Vector2(u.XMin, u.YMin), color),
            new(new Vector2(rect.XMin, rect.YMax), new Vector2(u.XMin, u.YMax), color),
            new(new Vector2(rect.XMax, rect.YMax), new Vector2(u.XMax, u.YMax), color),
            new(new Vector2(rect.XMax, rect.YMin), new Vector2(u.XMax, u.YMin), color),
        ];
        ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
        AddUiTriangles(v, quad, texture, material);
    }

    /// <summary>
    /// Triangles in pixels from the bottom left (a filled or sliced image), indices into
    /// <paramref name="vertices"/>. Consecutive triangles with the same texture and material share a draw call.
    /// </summary>
    public void AddUiTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture = null, Material? material = null)
    {
        if (indices.Length == 0)
            return;
        var baseVertex = _uiVertices.Count;
        foreach (var v in vertices)
            _uiVertices.Add(v);
        var first = _uiIndices.Count;
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"Index {i} is outside the {vertices.Length} vertices.");
            _uiIndices.Add(baseVertex + i);
        }
        material ??= DefaultUiMaterial;
        var shader = material?.ResolveShader(Shaders);
        var clipped = _clips.Count > 0;
        var clip = clipped ? _clips.Peek() : default;
        if (_overlay.Count > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(_overlay)[^1];
            if (last.Kind == OverlayKind.Triangles && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material)
                && last.Clipped == clipped && last.Clip == clip && last.FirstIndex + last.IndexCount == first)
            {
                last.IndexCount += indices.Length;
                return;
            }
        }
        _overlay.Add(new OverlayDraw
        {
            Kind = OverlayKind.Triangles,
            Material = material,
            Shader = shader,
            Texture = texture,
            FirstIndex = first,
            IndexCount = indices.Length,
            Clipped = clipped,
            Clip = clip,
        });
    }

    /// <summary>Text in a rectangle in pixels from the bottom left, <paramref name="fontSize"/> pixels high.</summary>
    public void AddUiText(string text, Rect rect, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
        => AddUiTextItem(text.AsMemory(), rect, fontSize, color, align);

    /// <inheritdoc cref="AddUiText(string, Rect, float, Color, TextAlign)"/>
    /// <remarks>The characters are copied into the frame's own text buffer, so the caller may change them at once.</remarks>
    public void AddUiText(ReadOnlySpan<char> text, Rect rect, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        if (!text.IsEmpty)
            AddUiTextItem(Keep(text), rect, fontSize, color, align);
    }

    private void AddUiTextItem(ReadOnlyMemory<char> text, Rect rect, float fontSize, Color color, TextAlign align)
    {
        if (text.IsEmpty)
            return;
        var clipped = _clips.Count > 0;
        _overlay.Add(new OverlayDraw
        {
            Kind = OverlayKind.Text,
            Text = text,
            Rect = rect,
            FontSize = fontSize,
            Color = color,
            Align = align,
            Clipped = clipped,
            Clip = clipped ? _clips.Peek() : default,
        });
    }

    /// <summary>Limits the following overlay items to <paramref name="rect"/> (intersected with any enclosing limit).</summary>
    public void PushUiClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var outer = _clips.Peek();
            rect = Rect.MinMax(MathF.Max(rect.XMin, outer.XMin), MathF.Max(rect.YMin, outer.YMin),
                MathF.Min(rect.XMax, outer.XMax), MathF.Min(rect.YMax, outer.YMax));
            if (rect.Width < 0f || rect.Height < 0f)
                rect = new Rect(rect.X, rect.Y, 0f, 0f);
        }
        _clips.Push(rect);
    }

    public void PopUiClip()
    {
        if (_clips.Count > 0)
            _clips.Pop();
    }

    // ---------------------------------------------------------------- geometry in the world

    /// <summary>
    /// Triangles in world space, drawn double-sided after the meshes with <paramref name="material"/>
    /// (unlit vertex colours, alpha blended, when null). With <paramref name="depthTest"/> false, or a
    /// material whose <see cref="Material.DepthTest"/> is off, they draw over everything.
    /// </summary>
    public void AddWorldTriangles(ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices, Material? material = null,
        Texture2D? texture = null, bool depthTest = true)
    {
        if (indices.Length == 0)
            return;
        ReserveGeometry();
        var baseVertex = _geometryVertices.Count;
        foreach (var v in vertices)
            _geometryVertices.Add(v);
        var first = _geometryIndices.Count;
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"Index {i} is outside the {vertices.Length} vertices.");
            _geometryIndices.Add(baseVertex + i);
        }
        CloseGeometry(first, material, texture, depthTest);
    }

    /// <summary>A line in world space, drawn with depth testing after the world's geometry.</summary>
    public void AddDebugLine(Vector3 from, Vector3 to, Color color) => _debugLines.Add(new DebugLine(from, to, color));

    /// <summary>Text in the world (see <see cref="WorldText"/>).</summary>
    public void AddWorldText(string text, Matrix4x4 transform, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool depthTest = true)
        => AddWorldTextItem(text.AsMemory(), transform, size, color, align, depthTest);

    /// <inheritdoc cref="AddWorldText(string, Matrix4x4, float, Color, TextAlign, bool)"/>
    /// <remarks>The characters are copied into the frame's own text buffer, so the caller may change them at once.</remarks>
    public void AddWorldText(ReadOnlySpan<char> text, Matrix4x4 transform, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool depthTest = true)
    {
        if (!text.IsEmpty)
            AddWorldTextItem(Keep(text), transform, size, color, align, depthTest);
    }

    private void AddWorldTextItem(ReadOnlyMemory<char> text, Matrix4x4 transform, float size, Color color, TextAlign align, bool depthTest)
    {
        if (text.IsEmpty)
            return;
        _worldTexts.Add(new WorldText { Text = text, Transform = transform, Size = size, Color = color, Align = align, DepthTest = depthTest });
    }

    /// <summary>Characters the text buffer takes room for at once (the frame's labels fit many times over).</summary>
    internal const int TextReserve = 4096;

    /// <summary>A copy of <paramref name="text"/> in the frame's text buffer, valid until the next frame begins.</summary>
    private ReadOnlyMemory<char> Keep(ReadOnlySpan<char> text)
    {
        if (_chars.Length - _charCount < text.Length)
        {
            _chars = new char[Math.Max(2 * _chars.Length, text.Length)];
            _charCount = 0;
        }
        text.CopyTo(_chars.AsSpan(_charCount));
        var kept = new ReadOnlyMemory<char>(_chars, _charCount, text.Length);
        _charCount += text.Length;
        return kept;
    }

    // ---------------------------------------------------------------- for the render module

    internal void Begin(int screenWidth, int screenHeight, RenderSettings settings, float time)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Settings = settings;
        Time = time;
        HasCamera = false;
        _batches.Clear();
        _instances.Clear();
        _geometryVertices.Clear();
        _geometryIndices.Clear();
        _geometry.Clear();
        _worldTexts.Clear();
        _uiVertices.Clear();
        _uiIndices.Clear();
        _overlay.Clear();
        _clips.Clear();
        _debugLines.Clear();
        _charCount = 0;
    }

    internal void SetCamera(in CameraView view)
    {
        Camera = view;
        HasCamera = true;
    }

    internal List<MeshBatch> BatchList => _batches;
    internal List<InstanceData> InstanceList => _instances;
    /// <summary>The frame's geometry vertices, for builders that write them in place (which reserves the geometry's room).</summary>
    internal List<GeometryVertex> GeometryVertexList
    {
        get
        {
            ReserveGeometry();
            return _geometryVertices;
        }
    }

    internal List<int> GeometryIndexList => _geometryIndices;

    /// <summary>Vertices the geometry lists take room for when a frame first has geometry (about 4,000 particles' quads).</summary>
    internal const int GeometryReserve = 16384;

    /// <summary>
    /// A list that draws geometry at all takes room for <see cref="GeometryReserve"/> vertices at once,
    /// rather than growing to it by doubling in the frames where bursts of particles pile up.
    /// </summary>
    private void ReserveGeometry()
    {
        if (_geometryVertices.Capacity >= GeometryReserve)
            return;
        _geometryVertices.Capacity = GeometryReserve;
        _geometryIndices.Capacity = Math.Max(_geometryIndices.Capacity, GeometryReserve * 3 / 2);
    }

    /// <summary>Ends geometry written straight into the lists from <paramref name="firstIndex"/> on, merging it with the last draw when it matches.</summary>
    internal void CloseGeometry(int firstIndex, Material? material, Texture2D? texture, bool depthTest)
    {
        var count = _geometryIndices.Count - firstIndex;
        if (count <= 0)
            return;
        material ??= DefaultGeometryMaterial;
        var shader = material?.ResolveShader(Shaders);
        var blend = material is not null && shader is not null ? material.BlendOn(shader) : ShaderBlend.Alpha;
        texture ??= material?.MainTexture;
        depthTest &= material?.DepthTest ?? true;
        if (_geometry.Count > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(_geometry)[^1];
            if (ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.DepthTest == depthTest
                && last.FirstIndex + last.IndexCount == firstIndex)
            {
                last.IndexCount += count;
                return;
            }
        }
        _geometry.Add(new GeometryDraw
        {
            Material = material,
            Shader = shader,
            Blend = blend,
            Texture = texture,
            FirstIndex = firstIndex,
            IndexCount = count,
            DepthTest = depthTest,
        });
    }
}
