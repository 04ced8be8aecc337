using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// How a surface is drawn: a shader (by name) and named float, int, colour, vector and texture
/// properties that the shader reads as uniforms of the same names. The main colour is "_Color" and
/// the main texture "_MainTex"; the lit shader multiplies its colour by "_Tint" too. A property that
/// was never set reads as 0, or white for colours. A renderer's <see cref="Renderer.Material"/> is
/// a per-object copy made on first access; changes to it are seen on that object only, and objects
/// whose copies differ only in colours and the shader's per-instance floats still share a draw call.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string TintProperty = "_Tint";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The integer property that holds the depth comparison (a <see cref="CompareFunction"/>; see <see cref="DepthTest"/>).</summary>
    public const string UiDepthTestProperty = "_ZTest";

    [SerializeField] private string shader = ShaderLibrary.LitShader;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Texture2D? mainTexture;
    [SerializeField] private bool transparent;
    [SerializeField] private List<MaterialProperty<float>> floats = [];
    [SerializeField] private List<MaterialProperty<int>> ints = [];
    [SerializeField] private List<MaterialProperty<Color>> colors = [];
    [SerializeField] private List<MaterialProperty<Vector4>> vectors = [];
    [SerializeField] private List<MaterialProperty<Texture2D?>> textures = [];

    private int _version;
    private Shader? _resolved;
    private ShaderLibrary? _resolvedIn;
    private int _cacheVersion = -1;
    private Shader? _cacheShader;
    private Color _instanceColor;
    private Vector4 _instanceParams;
    private long _signature;

    /// <summary>A material on the lit shader (the content loader fills it in).</summary>
    public Material()
    {
        Name = "Material";
    }

    /// <summary>A new material on <paramref name="shader"/> with no properties set.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Name = shader.Name;
        this.shader = shader.Name;
        _resolved = shader;
    }

    /// <summary>A material on the shader named <paramref name="shaderName"/>.</summary>
    public Material(string shaderName)
    {
        Name = shaderName;
        shader = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and property values, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    /// <summary>Counts changes; the renderer compares it to redo its caches.</summary>
    public int Version => _version;

    /// <summary>The name of the shader.</summary>
    public string ShaderName
    {
        get => shader;
        set
        {
            shader = value ?? "";
            _resolved = null;
            Changed();
        }
    }

    /// <summary>The shader, found by name in the running world's library.</summary>
    public Shader Shader
    {
        get => ResolveShader(World.Current.GetModule<RenderModule>().Shaders);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value.Name;
            _resolved = value;
            _resolvedIn = null;
            Changed();
        }
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Changed();
        }
    }

    /// <summary>The main texture ("_MainTex"), or null for plain white.</summary>
    public Texture2D? MainTexture
    {
        get => mainTexture;
        set
        {
            mainTexture = value;
            Changed();
        }
    }

    /// <summary>Draw with alpha blending after opaque objects, even on an opaque shader.</summary>
    public bool Transparent
    {
        get => transparent;
        set
        {
            transparent = value;
            Changed();
        }
    }

    /// <summary>
    /// Whether what is drawn with this material in the world (world-space user interface, lines,
    /// particles) is hidden behind nearer surfaces. Off draws it over the scene. Kept in the integer
    /// "_ZTest" (<see cref="UiDepthTestProperty"/>): off is <see cref="CompareFunction.Always"/>.
    /// </summary>
    public bool DepthTest
    {
        get => GetInt(UiDepthTestProperty) != (int)CompareFunction.Always;
        set => SetInt(UiDepthTestProperty, (int)(value ? CompareFunction.LessEqual : CompareFunction.Always));
    }

    /// <summary>How the material is blended on <paramref name="onShader"/>.</summary>
    public ShaderBlend BlendOn(Shader onShader)
        => onShader.Blend != ShaderBlend.Opaque ? onShader.Blend : transparent ? ShaderBlend.Alpha : ShaderBlend.Opaque;

    /// <summary>True when the property has been set on this material or the shader declares it.</summary>
    public bool HasProperty(string name)
    {
        if (name is ColorProperty or MainTextureProperty || Find(floats, name) >= 0 || Find(ints, name) >= 0
            || Find(colors, name) >= 0 || Find(vectors, name) >= 0 || Find(textures, name) >= 0)
            return true;
        var lib = World.CurrentOrNull?.FindModule<RenderModule>()?.Shaders;
        return lib is not null && ResolveShader(lib).HasProperty(name);
    }

    public void SetFloat(string name, float value)
    {
        Set(floats, name, value);
        Changed();
    }

    public float GetFloat(string name) => Get(floats, name, 0f);

    public void SetInt(string name, int value)
    {
        Set(ints, name, value);
        Changed();
    }

    public int GetInt(string name) => Get(ints, name, 0);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
            color = value;
        else
            Set(colors, name, value);
        Changed();
    }

    public Color GetColor(string name) => name == ColorProperty ? color : Get(colors, name, Color.White);

    public void SetVector(string name, Vector4 value)
    {
        Set(vectors, name, value);
        Changed();
    }

    public Vector4 GetVector(string name) => Get(vectors, name, Vector4.Zero);

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == MainTextureProperty)
            mainTexture = value;
        else
            Set(textures, name, value);
        Changed();
    }

    public Texture2D? GetTexture(string name) => name == MainTextureProperty ? mainTexture : Get<Texture2D?>(textures, name, null);

    /// <summary>Makes this material a copy of <paramref name="source"/>'s shader and properties.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        shader = source.shader;
        _resolved = source._resolved;
        _resolvedIn = source._resolvedIn;
        color = source.color;
        mainTexture = source.mainTexture;
        transparent = source.transparent;
        floats = Copy(source.floats);
        ints = Copy(source.ints);
        colors = Copy(source.colors);
        vectors = Copy(source.vectors);
        textures = Copy(source.textures);
        Changed();
    }

    /// <summary>The properties a backend sets as uniforms, in a stable order.</summary>
    public IReadOnlyList<MaterialProperty<float>> Floats => floats;
    public IReadOnlyList<MaterialProperty<int>> Ints => ints;
    public IReadOnlyList<MaterialProperty<Color>> Colors => colors;
    public IReadOnlyList<MaterialProperty<Vector4>> Vectors => vectors;
    public IReadOnlyList<MaterialProperty<Texture2D?>> Textures => textures;

    protected internal override void OnLoaded() => Changed();

    internal Shader ResolveShader(ShaderLibrary library)
    {
        if (_resolved is null || !ReferenceEquals(_resolvedIn, library) || _resolved.Name != shader)
        {
            _resolved = library.Find(shader);
            _resolvedIn = library;
        }
        return _resolved;
    }

    /// <summary>The colour passed per instance: "_Color" times "_Tint".</summary>
    internal Color InstanceColor(Shader on)
    {
        Refresh(on);
        return _instanceColor;
    }

    /// <summary>The shader's per-instance floats, in order.</summary>
    internal Vector4 InstanceParams(Shader on)
    {
        Refresh(on);
        return _instanceParams;
    }

    /// <summary>A hash of everything that must match for two materials to share a draw call.</summary>
    internal long BatchSignature(Shader on)
    {
        Refresh(on);
        return _signature;
    }

    /// <summary>True when this material and <paramref name="other"/> may be drawn in one instanced call on <paramref name="on"/>.</summary>
    internal bool SameBatchState(Material other, Shader on)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (shader != other.shader || !ReferenceEquals(mainTexture, other.mainTexture) || transparent != other.transparent)
            return false;
        return SameExcept(floats, other.floats, on, true) && SameExcept(ints, other.ints, on, false)
            && SameColors(colors, other.colors) && SameExcept(vectors, other.vectors, on, false)
            && SameExcept(textures, other.textures, on, false);
    }

    private void Refresh(Shader on)
    {
        if (_cacheVersion == _version && ReferenceEquals(_cacheShader, on))
            return;
        _cacheVersion = _version;
        _cacheShader = on;
        _instanceColor = color * Get(colors, TintProperty, Color.White);
        var p = Vector4.Zero;
        var names = on.InstancedFloats;
        for (var i = 0; i < names.Count; i++)
        {
            var v = GetFloat(names[i]);
            switch (i)
            {
                case 0: p.X = v; break;
                case 1: p.Y = v; break;
                case 2: p.Z = v; break;
                default: p.W = v; break;
            }
        }
        _instanceParams = p;

        var h = new HashCode();
        h.Add(shader);
        h.Add(transparent);
        h.Add(mainTexture is null ? 0 : RuntimeHelpers.GetHashCode(mainTexture));
        foreach (var f in floats)
        {
            if (on.InstancedFloatIndex(f.Name) < 0)
                h.Add((f.Name, f.Value));
        }
        foreach (var i in ints)
            h.Add((i.Name, i.Value));
        foreach (var c in colors)
        {
            if (c.Name != TintProperty)
                h.Add((c.Name, c.Value));
        }
        foreach (var v in vectors)
            h.Add((v.Name, v.Value));
        foreach (var t in textures)
            h.Add((t.Name, t.Value is null ? 0 : RuntimeHelpers.GetHashCode(t.Value)));
        _signature = h.ToHashCode();
    }

    private static bool SameColors(List<MaterialProperty<Color>> a, List<MaterialProperty<Color>> b)
    {
        // "_Tint" rides per instance; every other colour must match.
        foreach (var c in a)
        {
            if (c.Name == TintProperty)
                continue;
            var j = Find(b, c.Name);
            if (j < 0 || b[j].Value != c.Value)
                return false;
        }
        foreach (var c in b)
        {
            if (c.Name != TintProperty && Find(a, c.Name) < 0)
                return false;
        }
        return true;
    }

    private static bool SameExcept<T>(List<MaterialProperty<T>> a, List<MaterialProperty<T>> b, Shader on, bool skipInstanced)
    {
        foreach (var p in a)
        {
            if (skipInstanced && on.InstancedFloatIndex(p.Name) >= 0)
                continue;
            var j = Find(b, p.Name);
            if (j < 0 || !EqualityComparer<T>.Default.Equals(p.Value, b[j].Value))
                return false;
        }
        foreach (var p in b)
        {
            if (skipInstanced && on.InstancedFloatIndex(p.Name) >= 0)
                continue;
            if (Find(a, p.Name) < 0)
                return false;
        }
        return true;
    }

    private void Changed() => _version++;

    private static int Find<T>(List<MaterialProperty<T>> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private static T Get<T>(List<MaterialProperty<T>> list, string name, T fallback)
    {
        var i = Find(list, name);
        return i >= 0 ? list[i].Value : fallback;
    }

    private static void Set<T>(List<MaterialProperty<T>> list, string name, T value)
    {
        var i = Find(list, name);
        if (i >= 0)
            list[i].Value = value;
        else
            list.Add(new MaterialProperty<T>(name, value));
    }

    private static List<MaterialProperty<T>> Copy<T>(List<MaterialProperty<T>> list)
    {
        var copy = new List<MaterialProperty<T>>(list.Count);
        foreach (var p in list)
            copy.Add(new MaterialProperty<T>(p.Name, p.Value));
        return copy;
    }
}
