using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// The persistent key-value store (integers, floats and strings by key). Backed by a JSON file that is
/// replaced atomically (temporary file, flush to disk, rename), so a crash never leaves half a file.
/// The file carries a format version (<see cref="FormatVersion"/>; a file without one is version 0):
/// an older file is migrated and written back at once; a newer one is moved aside untouched (a later
/// version of the game can still read it) and the store starts empty; a file that does not parse is
/// moved aside too. A file that cannot be read at all (no permission, not a regular file, too large) is
/// left untouched and nothing is saved this session: it may hold the player's progress. Set-aside copies get a name of their own (".damaged", ".damaged.1", ...), so an
/// earlier copy is never overwritten; each move is logged as a warning. Changes are written by
/// <see cref="Save"/>, which the world calls at the end of every frame that changed a value; a write
/// that fails is tried again at the next save and warned about at most once a minute. Without a
/// file path the store lives in memory only.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The format version this build writes (and the newest it reads).</summary>
    public const int FormatVersion = 2;

    private const int MaxSetAsideCopies = 1000;

    /// <summary>The largest preferences file read; a larger one is no save of this game.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Seconds between two warnings about failing saves.</summary>
    public const double WarningInterval = 60;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private readonly Func<double>? _clock;
    private bool _fileKept;
    private int _failedSaves;
    private double _lastWarning = double.NegativeInfinity;

    /// <summary>
    /// A store backed by <paramref name="filePath"/> (null for memory only), loaded at once. <paramref name="clock"/>
    /// gives the time in seconds that spaces out warnings about failing saves (without one each failure
    /// after the first is quiet). A <paramref name="readOnly"/> store reads the file and never writes it.
    /// </summary>
    public PreferencesStore(string? filePath, EngineLog? log = null, Func<double>? clock = null, bool readOnly = false)
    {
        FilePath = filePath;
        _log = log;
        _clock = clock;
        _fileKept = readOnly;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when a value changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>False when changes are never written: a store in memory, a read-only one, or one whose file is kept untouched.</summary>
    public bool SavesToFile => FilePath is not null && !_fileKept;

    /// <summary>
    /// A getter looks only in its own type's dictionary, with no conversion: after SetFloat("a",
    /// 2f), GetInt("a") returns the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // Clears the key from all three dictionaries first, so setting a key under a new type
        // replaces the old value instead of leaving two.
        Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // JSON has no number for NaN or infinity, so the writer would throw during a later save;
        // rejecting the value here points to the caller that passed it.
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        Remove(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if anything changed. True when the file now holds every value; false
    /// for a store in memory only, one whose file was kept untouched, or a write that failed (warned).
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || _fileKept)
        {
            // A newer or damaged file that could not be moved aside is never written over.
            IsDirty = false;
            return false;
        }
        if (!IsDirty)
            return true;
        IsDirty = false;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            SaveFailed(temp, e);
            return false;
        }
        if (_failedSaves > 0)
            _log?.Info($"Preferences saved to '{FilePath}' again, after {_failedSaves} failed tries.");
        _failedSaves = 0;
        _lastWarning = double.NegativeInfinity;
        return true;
    }

    /// <summary>Drops the half-written copy and warns, at most once a minute; the next save tries again.</summary>
    private void SaveFailed(string temp, Exception e)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // Left for the next try, which writes it afresh.
        }
        _failedSaves++;
        var now = _clock?.Invoke() ?? 0;
        if (_failedSaves > 1 && (_clock is null || now - _lastWarning < WarningInterval))
            return;
        _lastWarning = now;
        _log?.Warning($"Cannot save preferences to '{FilePath}': {e.Message} ({_failedSaves} failed tries; saving is tried again, and this warning comes at most once a minute).");
    }

    /// <summary>
    /// The non-short-circuit | makes all three removals run; with || the first hit would skip the
    /// rest.
    /// </summary>
    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        if (FilePath is null || !Path.Exists(FilePath))
            return;
        if (RegularFile.Problem(FilePath, MaxFileBytes) is { } notAFile)
        {
            KeepUntouched($"The preferences file '{FilePath}' {notAFile}");
            return;
        }
        int version;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            version = VersionOf(root);
            if (version > FormatVersion)
            {
                SetAside("newer", $"was written by a newer version of the game (format {version}, this one reads up to {FormatVersion})", "kept untouched as");
                return;
            }
            foreach (var (k, v) in Section(root, "ints"))
                _ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats"))
                _floats[k] = FiniteFloat(k, v);
            foreach (var (k, v) in Section(root, "strings"))
                _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or NullReferenceException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            SetAside("damaged", $"is damaged ({Describe(e)})", "moved to");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepUntouched($"Cannot read the preferences file '{FilePath}' ({e.Message})");
            return;
        }
        if (version < FormatVersion)
            Migrate(version);
    }

    /// <summary>A file that may hold the player's progress but cannot be read: never written over, nothing saved this session.</summary>
    private void KeepUntouched(string problem)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _fileKept = true;
        _log?.Warning($"{problem}; it is left untouched, the game starts with defaults and saves nothing in this session.");
    }

    /// <summary>The file's format version: 0 when it has none (files from before versions were kept).</summary>
    private static int VersionOf(JsonObject root)
        => root["version"] switch
        {
            null => 0,
            JsonValue v when v.TryGetValue<int>(out var n) && n >= 0 => n,
            _ => throw new JsonException("'version' is not a format number"),
        };

    /// <summary>
    /// Brings an older file up to date, one format at a time, and writes it back in the current format.
    /// Format 0 (no version field) holds the same three sections as format 1. Format 2 keeps the highest
    /// level reached ("LevelIndexReached"), which a format 1 file tells only through the saved level and
    /// the count of levels played; the higher of the two is taken, so a level reached is never lost.
    /// </summary>
    private void Migrate(int fromVersion)
    {
        if (fromVersion < 2 && !HasKey(LevelReachedKey) && (HasKey("LevelIndex") || HasKey("LevelIndexPlayed")))
            _ints[LevelReachedKey] = Math.Max(0, Math.Max(GetInt("LevelIndex"), GetInt("LevelIndexPlayed") - 1));
        _log?.Info($"Preferences in '{FilePath}' are in format {fromVersion}; writing them in format {FormatVersion}.");
        IsDirty = true;
        Save();
    }

    /// <summary>The key of the highest level index reached, which format 2 added.</summary>
    private const string LevelReachedKey = "LevelIndexReached";

    /// <summary>A reader's fault in a few words, with the line where the reader knows it.</summary>
    private static string Describe(Exception e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            message = message[..cut];
        message = message.TrimEnd('.', ' ');
        return e is JsonException { LineNumber: { } line } ? $"{message}, line {line + 1}" : message;
    }

    private static float FiniteFloat(string key, JsonNode? node)
    {
        var value = node!.GetValue<float>();
        return float.IsFinite(value) ? value : throw new JsonException($"'{key}' is not a finite number");
    }

    /// <summary>
    /// A missing or null section counts as empty; any other non-object marks the file as damaged.
    /// </summary>
    private static JsonObject Section(JsonObject root, string name)
        => root[name] switch
        {
            null => [],
            JsonObject o => o,
            _ => throw new JsonException($"'{name}' is not an object"),
        };

    /// <summary>Moves the file to the first free name "FILE.SUFFIX", "FILE.SUFFIX.1", ... so no earlier copy is lost.</summary>
    private void SetAside(string suffix, string why, string verb)
    {
        var path = FilePath!;
        if (_fileKept)
        {
            // A read-only store moves nothing.
            _log?.Warning($"The preferences file '{path}' {why}; it is left untouched and the game starts with defaults.");
            return;
        }
        for (var n = 0; n < MaxSetAsideCopies; n++)
        {
            var aside = n == 0 ? $"{path}.{suffix}" : $"{path}.{suffix}.{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                _log?.Warning($"The preferences file '{path}' {why}; it was {verb} '{aside}' and the game starts with defaults.");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _fileKept = true;
                _log?.Warning($"The preferences file '{path}' {why} and could not be moved aside ({e.Message}); changes are not saved in this session.");
                return;
            }
        }
        _fileKept = true;
        _log?.Warning($"The preferences file '{path}' {why} and could not be moved aside ({MaxSetAsideCopies} set-aside copies exist already); changes are not saved in this session.");
    }
}
