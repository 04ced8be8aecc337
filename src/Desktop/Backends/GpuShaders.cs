using Raylib_cs;
using PShader = Platform.Shader;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Shaders compiled on the device, by shader. One that fails to compile is reported once (through the
/// shader, which logs it) and replaced by the magenta fallback, as are missing shaders.
/// </summary>
internal sealed unsafe class GpuShaders : IDisposable
{
    private readonly Dictionary<PShader, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public GpuShaders()
    {
        Magenta = Compile(MagentaVertex, MagentaFragment, out var error)
            ?? throw new InvalidOperationException("The fallback shader does not compile: " + error);
    }

    /// <summary>The shader drawn for missing or broken shaders and materials: flat magenta.</summary>
    public Entry Magenta { get; }

    public Entry Get(PShader? shader)
    {
        if (shader is null || !shader.IsSupported)
            return Magenta;
        if (_entries.TryGetValue(shader, out var entry))
            return entry;
        entry = Compile(shader.VertexSource!, shader.FragmentSource!, out var error);
        if (entry is null)
        {
            shader.ReportCompileFailure(error);
            _entries[shader] = Magenta;
            return Magenta;
        }
        _entries[shader] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values.Distinct())
        {
            if (!ReferenceEquals(e, Magenta))
                Raylib.UnloadShader(e.Handle);
        }
        Raylib.UnloadShader(Magenta.Handle);
        _entries.Clear();
    }

    private static Entry? Compile(string vertex, string fragment, out string error)
    {
        using var capture = NativeLog.BeginCapture();
        var handle = Raylib.LoadShaderFromMemory(vertex, fragment);
        var log = capture.Text;
        // raylib swaps in its default stage for a stage that fails, so its log is the only sure sign.
        if (handle.Id == 0 || handle.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(handle)
            || log.Contains("Failed to compile", StringComparison.OrdinalIgnoreCase)
            || log.Contains("Failed to link", StringComparison.OrdinalIgnoreCase))
        {
            error = string.IsNullOrWhiteSpace(log) ? "the device refused it" : log.Trim();
            if (handle.Id != 0 && handle.Id != Rlgl.GetShaderIdDefault())
                Raylib.UnloadShader(handle);
            return null;
        }
        error = "";
        return new Entry(handle);
    }

    /// <summary>A compiled shader and its uniform locations, looked up once each.</summary>
    public sealed class Entry(Raylib_cs.Shader handle)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Raylib_cs.Shader Handle { get; } = handle;

        /// <summary>The frame whose per-frame uniforms were set last.</summary>
        public int Stamp { get; set; } = -1;

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var location))
            {
                location = Raylib.GetShaderLocation(Handle, name);
                _locations[name] = location;
            }
            return location;
        }
    }

    private const string MagentaVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        uniform mat4 mvp;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p), 1.0);
        }
        """;

    private const string MagentaFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 1.0, 1.0);
        }
        """;
}
