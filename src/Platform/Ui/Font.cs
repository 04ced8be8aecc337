using System.Diagnostics;

namespace Platform;

/// <summary>
/// A typeface for text labels: a TrueType file (<see cref="Path"/>), or the backend's built-in font
/// when the path is empty or the file cannot be read. It knows which characters it has glyphs for;
/// labels draw a character it lacks as <see cref="FallbackCodepoint"/> ('?', which every font has).
/// <see cref="Default"/> is the system's bold sans-serif font as fontconfig's <c>fc-match</c> finds
/// it, or the built-in font.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>The characters the built-in font draws: printable ASCII.</summary>
    public const int BuiltinFirst = 32;
    public const int BuiltinLast = 126;

    /// <summary>What a character the font lacks is drawn as.</summary>
    public const int FallbackCodepoint = '?';

    private static readonly Lock DefaultLock = new();
    private static Font? _default;

    [SerializeField, Platform.Content.ContentFile] private string path = "";

    private HashSet<int>? _codepoints;
    private bool _loaded;
    private bool _isBuiltin = true;

    public Font()
    {
    }

    /// <summary>A font from a TrueType file; an empty path means the built-in font.</summary>
    public Font(string? path, string name = "Font")
    {
        this.path = path ?? "";
        Name = name;
    }

    /// <summary>The built-in font of the backend.</summary>
    public static Font Builtin { get; } = new(null, "Built-in");

    /// <summary>The system's bold sans-serif TrueType font, or <see cref="Builtin"/> when none is found (looked up once).</summary>
    public static Font Default
    {
        get
        {
            lock (DefaultLock)
            {
                if (_default is null)
                {
                    var file = FindSystemFontFile();
                    _default = file is null ? Builtin : new Font(file, System.IO.Path.GetFileNameWithoutExtension(file));
                }
                return _default;
            }
        }
    }

    /// <summary>The TrueType file, or empty for the built-in font.</summary>
    public string Path => path;

    /// <summary>
    /// The full path of the file: a path set in code may be absolute (the system's font); an authored one is
    /// relative to the running world's content folder and stays inside it (null when it would lead outside).
    /// </summary>
    public string? ResolvedPath => Platform.Content.ContentPaths.InCurrentWorld(path);

    /// <summary>True when glyphs come from the backend's built-in font (no file, or the file could not be read).</summary>
    public bool IsBuiltin
    {
        get
        {
            Load();
            return _isBuiltin;
        }
    }

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint)
    {
        Load();
        return _codepoints is null ? codepoint is >= BuiltinFirst and <= BuiltinLast : _codepoints.Contains(codepoint);
    }

    /// <summary>
    /// <paramref name="text"/> with every character the font lacks replaced by
    /// <see cref="FallbackCodepoint"/>; line breaks stay. Returns the same string when nothing is missing.
    /// </summary>
    public string Substitute(string text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!Lacks(text))
            return text;
        var shown = new char[text.Length];
        return new string(shown, 0, Substitute(text, shown));
    }

    /// <summary>True when the font lacks a glyph for a character of <paramref name="text"/> (line breaks aside).</summary>
    public bool Lacks(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i += Step(text, i))
        {
            if (!IsDrawable(text, i))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Writes <paramref name="text"/> into <paramref name="into"/> (at least as long) with every character the
    /// font lacks as <see cref="FallbackCodepoint"/>, a pair of surrogates as one; returns the characters written.
    /// </summary>
    public int Substitute(ReadOnlySpan<char> text, Span<char> into)
    {
        var n = 0;
        for (var i = 0; i < text.Length;)
        {
            var step = Step(text, i);
            if (IsDrawable(text, i))
            {
                text.Slice(i, step).CopyTo(into[n..]);
                n += step;
            }
            else
            {
                into[n++] = (char)FallbackCodepoint;
            }
            i += step;
        }
        return n;
    }

    /// <summary>
    /// Asks fontconfig (<c>fc-match</c>) for the system's bold sans-serif TrueType font (any sans-serif
    /// TrueType font when there is no bold one); null when fontconfig is missing, answers nothing
    /// usable, or names a file that does not exist.
    /// </summary>
    public static string? FindSystemFontFile()
    {
        foreach (var pattern in (ReadOnlySpan<string>)["sans-serif:style=Bold:fontformat=TrueType", "sans-serif:fontformat=TrueType"])
        {
            var file = RunFcMatch(pattern);
            if (file is not null && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                return file;
        }
        return null;
    }

    protected internal override void OnLoaded()
    {
        _loaded = false;
        _codepoints = null;
    }

    private static int Step(ReadOnlySpan<char> text, int i)
        => i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? 2 : 1;

    private bool IsDrawable(ReadOnlySpan<char> text, int i)
    {
        var c = text[i];
        if (c is '\n' or '\r')
            return true;
        if (Step(text, i) == 2)
            return HasGlyph(char.ConvertToUtf32(c, text[i + 1]));
        return !char.IsSurrogate(c) && HasGlyph(c);
    }

    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        _codepoints = null;
        _isBuiltin = true;
        if (!string.IsNullOrEmpty(path))
        {
            if (ResolvedPath is not { } full)
            {
                Log.Warning($"The font '{path}' leads outside the content folder; the built-in font is used.");
                return;
            }
            if (Platform.Content.ContentPaths.CheckFile(full) is { } problem)
            {
                Log.Warning($"The font '{path}' cannot be used ({problem}); the built-in font is used.");
                return;
            }
            try
            {
                _codepoints = TrueTypeCmap.ReadCodepoints(Platform.Content.ContentPaths.ReadFile(full));
                if (_codepoints is null)
                    Log.Warning($"The font '{path}' has no usable character map; the built-in font is used.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot read the font '{path}': {e.Message}; the built-in font is used.");
            }
            _isBuiltin = _codepoints is null;
        }
    }

    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("--format=%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
