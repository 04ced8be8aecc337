namespace Platform;

/// <summary>
/// The shaders of one world, found by name in a folder (normally <c>content/shaders</c>) and read
/// once. A name that has no sources, or that tries to leave the folder, gives an unsupported shader
/// and one logged error.
/// </summary>
public sealed class ShaderLibrary
{
    /// <summary>The shader every lit surface uses by default.</summary>
    public const string LitShader = "Pinfall/Lit";
    public const string UnlitShader = "Pinfall/Unlit";
    public const string ParticlesShader = "Pinfall/Particles";
    public const string UiShader = "Pinfall/UI";
    public const string FadeShader = "Pinfall/Fade";

    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private string _directory;

    public ShaderLibrary(EngineLog? log, string directory)
    {
        _log = log;
        _directory = directory;
    }

    /// <summary>The folder the sources are read from: the content folder's <c>shaders/</c>.</summary>
    public string Directory
    {
        get => _directory;
        set
        {
            _directory = value;
            _shaders.Clear();
        }
    }

    /// <summary>Every shader looked up so far.</summary>
    public IEnumerable<Shader> Loaded => _shaders.Values;

    /// <summary>The shader named <paramref name="name"/>, read on first use.</summary>
    public Shader Find(string name)
    {
        name ??= "";
        if (_shaders.TryGetValue(name, out var shader))
            return shader;
        string? vs = null, fs = null;
        var safe = IsSafeName(name);
        if (safe)
        {
            vs = ReadOrNull(Directory, name + ".vert");
            fs = ReadOrNull(Directory, name + ".frag");
        }
        shader = new Shader(name, vs, fs, message => _log?.Error(message), _shaders.Count + 1);
        _shaders[name] = shader;
        if (!shader.IsFound)
        {
            var why = safe
                ? $"no {name}.vert and {name}.frag in {Directory}"
                : "the name is not a relative path inside the shader folder";
            (_log ?? Log.Current).Error($"Shader \"{name}\" not found ({why}); its materials draw magenta.");
        }
        return shader;
    }

    private static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':') || name.StartsWith('/'))
            return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    /// <summary>The largest shader source read, in bytes.</summary>
    public const int MaxSourceBytes = 1024 * 1024;

    // Read like any file of content: inside the folder, a regular file, size-checked first.
    private string? ReadOrNull(string directory, string relative)
    {
        try
        {
            if (!Platform.Content.ContentPaths.TryResolve(directory, relative, out var path, out var problem))
            {
                (_log ?? Log.Current).Error($"Shader source \"{relative}\" is refused: {problem}.");
                return null;
            }
            return File.Exists(path) ? System.Text.Encoding.UTF8.GetString(Platform.Content.ContentPaths.ReadFile(path, MaxSourceBytes)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (_log ?? Log.Current).Error($"Shader source \"{relative}\" cannot be read: {e.Message}");
            return null;
        }
    }
}
