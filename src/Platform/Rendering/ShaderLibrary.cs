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
    private string? _directory;

    public ShaderLibrary(EngineLog? log = null, string? directory = null)
    {
        _log = log;
        _directory = directory;
    }

    /// <summary>The folder the sources are read from; by default the nearest <c>content/shaders</c> above the working folder or the program.</summary>
    public string Directory
    {
        get => _directory ??= DefaultDirectory();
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
            var basePath = Path.Combine(Directory, name.Replace('/', Path.DirectorySeparatorChar));
            vs = ReadOrNull(basePath + ".vert");
            fs = ReadOrNull(basePath + ".frag");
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

    /// <summary>The nearest <c>content/shaders</c> folder above the working folder, then above the program's folder.</summary>
    public static string DefaultDirectory()
        => FindUpwards(System.IO.Directory.GetCurrentDirectory()) ?? FindUpwards(AppContext.BaseDirectory)
           ?? Path.Combine(System.IO.Directory.GetCurrentDirectory(), "content", "shaders");

    private static string? FindUpwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "shaders");
            if (System.IO.Directory.Exists(candidate))
                return candidate;
        }
        return null;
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

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
