/*
 * Keeps typed values in three dictionaries, one per value type, and mirrors them to a JSON object
 * with a section for each. The constructor loads the file once; after that every read is answered
 * from memory, and the disk is touched only by saving. Setters and deletes change the dictionaries
 * and raise the dirty flag, which decides whether a save does any work. File access and permission
 * errors become log warnings instead of reaching the caller, so the store stays usable in memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// The persistent key-value store (integers, floats and strings by key). Backed by a JSON file that is
/// replaced atomically (temporary file, flush to disk, rename), so a crash never leaves half a file; a
/// file that does not parse is moved aside with a warning and the store starts empty. Changes are
/// written by <see cref="Save"/>, which the world calls at the end of every frame that changed a value.
/// Without a file path the store lives in memory only.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    /// <summary>A store backed by <paramref name="filePath"/> (null for memory only), loaded at once.</summary>
    public PreferencesStore(string? filePath, EngineLog? log = null)
    {
        FilePath = filePath;
        _log = log;
        // Runs last because loading needs the path and may write warnings to the log.
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when a value changed since the last save.</summary>
    public bool IsDirty { get; private set; }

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

    /// <summary>Writes the store to its file if anything changed.</summary>
    public void Save()
    {
        if (!IsDirty)
            return;
        // Cleared before the path check, so a memory-only store also becomes clean; the catch
        // below raises it again.
        IsDirty = false;
        if (FilePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // The temporary file sits beside the target, so the final move is a rename within one
            // folder.
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer pushes its buffered JSON into the stream, which must happen
                // before the flush to disk.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            // Runs after the stream is closed, since it was opened without sharing.
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeps the changes pending, so the next save tries again.
            IsDirty = true;
            _log?.Warning($"Cannot save preferences to '{FilePath}': {e.Message}");
        }
    }

    /// <summary>
    /// The non-short-circuit | makes all three removals run; with || the first hit would skip the
    /// rest.
    /// </summary>
    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        // Ordinal sorting makes equal contents give the same file text, whatever order the keys
        // were set in.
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
        if (FilePath is null || !File.Exists(FilePath))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            // A JSON null throws NullReferenceException here and a wrongly typed value
            // InvalidOperationException or FormatException; the catch below treats each as damage.
            foreach (var (k, v) in Section(root, "ints"))
                _ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats"))
                _floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in Section(root, "strings"))
                _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or NullReferenceException)
        {
            // Drops entries read before the failure: a bad float would otherwise leave the
            // integers loaded.
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Cannot read preferences from '{FilePath}': {e.Message}; starting with defaults.");
        }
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

    private void SetAside(string reason)
    {
        var aside = FilePath + ".damaged";
        try
        {
            // Overwrites an earlier damaged copy, so only the latest is kept.
            File.Move(FilePath!, aside, overwrite: true);
            _log?.Warning($"The preferences file '{FilePath}' is damaged ({reason}); it was moved to '{aside}' and the game starts with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The preferences file '{FilePath}' is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }
}
