using System.Text.RegularExpressions;

namespace Platform;

/// <summary>
/// A shader found by name (<see cref="Find"/>): GLSL for the vertex and fragment stages read from
/// <c>content/shaders/NAME.vert</c> and <c>NAME.frag</c>. A shader that is missing, or that the
/// graphics backend cannot compile, is not supported: its materials draw magenta, and one error
/// naming it is logged. The vertex source may declare, in comment lines, how it is drawn:
/// <c>//! blend: opaque|alpha|additive</c> and <c>//! instanced: _A _B</c> (up to four float
/// properties passed per instance, so objects that differ only in them share one draw call).
/// </summary>
public sealed partial class Shader
{
    /// <summary>The most float properties a shader can take per instance.</summary>
    public const int MaxInstancedFloats = 4;

    private readonly Action<string>? _logError;
    private readonly Dictionary<string, ShaderPropertyType> _properties = new(StringComparer.Ordinal);
    private readonly string[] _instancedFloats = [];

    internal Shader(string name, string? vertexSource, string? fragmentSource, Action<string>? logError, int id)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        _logError = logError;
        Id = id;
        if (vertexSource is null || fragmentSource is null)
            return;
        foreach (Match m in UniformPattern().Matches(vertexSource + "\n" + fragmentSource))
        {
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderPropertyType.Float,
                "int" => ShaderPropertyType.Int,
                "sampler2D" => ShaderPropertyType.Texture,
                _ => ShaderPropertyType.Vector,
            };
            _properties.TryAdd(m.Groups[2].Value, type);
        }
        // The colour every instance carries is "_Color" times "_Tint"; the main texture is sampler texture0.
        if (vertexSource.Contains("instanceColor", StringComparison.Ordinal))
        {
            _properties.TryAdd(Material.ColorProperty, ShaderPropertyType.Color);
            _properties.TryAdd(Material.TintProperty, ShaderPropertyType.Color);
        }
        if (_properties.Remove("texture0"))
            _properties.TryAdd(Material.MainTextureProperty, ShaderPropertyType.Texture);
        foreach (Match m in DirectivePattern().Matches(vertexSource))
        {
            var value = m.Groups[2].Value.Trim();
            switch (m.Groups[1].Value)
            {
                case "blend":
                    Blend = value switch
                    {
                        "alpha" => ShaderBlend.Alpha,
                        "additive" => ShaderBlend.Additive,
                        _ => ShaderBlend.Opaque,
                    };
                    break;
                case "instanced":
                    _instancedFloats = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(MaxInstancedFloats).ToArray();
                    break;
            }
        }
    }

    /// <summary>The name the shader was found by, like "Pinfall/Lit".</summary>
    public string Name { get; }

    /// <summary>GLSL of the vertex stage, or null when the shader was not found.</summary>
    public string? VertexSource { get; }

    /// <summary>GLSL of the fragment stage, or null when the shader was not found.</summary>
    public string? FragmentSource { get; }

    /// <summary>True when both sources were found.</summary>
    public bool IsFound => VertexSource is not null && FragmentSource is not null;

    /// <summary>True when the shader can draw: found and not refused by the graphics backend.</summary>
    public bool IsSupported => IsFound && CompileError is null;

    /// <summary>Why the backend refused the shader, or null.</summary>
    public string? CompileError { get; private set; }

    public ShaderBlend Blend { get; } = ShaderBlend.Opaque;

    /// <summary>True for blended shaders, which are drawn after opaque ones.</summary>
    public bool IsTransparent => Blend != ShaderBlend.Opaque;

    /// <summary>The float properties passed per instance, in instance-parameter order (x, y, z, w).</summary>
    public IReadOnlyList<string> InstancedFloats => _instancedFloats;

    /// <summary>A number unique within the library, for ordering draws.</summary>
    public int Id { get; }

    /// <summary>The shader named <paramref name="name"/> in the running world's library (see the class summary for a missing one).</summary>
    public static Shader Find(string name) => World.Current.GetModule<RenderModule>().Shaders.Find(name);

    /// <summary>True when the shader declares a uniform called <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => _properties.ContainsKey(name);

    /// <summary>The type of a declared uniform, or null.</summary>
    public ShaderPropertyType? GetPropertyType(string name) => _properties.TryGetValue(name, out var t) ? t : null;

    /// <summary>The index (0–3) of <paramref name="name"/> among the per-instance floats, or -1.</summary>
    public int InstancedFloatIndex(string name) => Array.IndexOf(_instancedFloats, name);

    /// <summary>
    /// For graphics backends: the shader failed to compile or link. Logs one error naming it (only the
    /// first report counts); from then on its materials draw magenta.
    /// </summary>
    public void ReportCompileFailure(string message)
    {
        if (CompileError is not null)
            return;
        CompileError = string.IsNullOrWhiteSpace(message) ? "unknown error" : message.Trim();
        _logError?.Invoke($"Shader \"{Name}\" failed to compile; its materials draw magenta. {CompileError}");
    }

    public override string ToString() => Name;

    [GeneratedRegex(@"\buniform\s+(float|int|vec2|vec3|vec4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*//!\s*(\w+)\s*:(.*)$", RegexOptions.Multiline)]
    private static partial Regex DirectivePattern();
}
