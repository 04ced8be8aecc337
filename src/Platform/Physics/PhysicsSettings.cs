using System.Numerics;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The project's physics settings: gravity, the names of the 32 layers and which pairs of layers
/// collide (by default every pair does). Loaded from <c>content/settings/physics.json</c>:
/// <code>
/// { "gravity": [0, -9.81, 0], "fallDepth": 50,
///   "layers": { "0": "Default", "8": "Ball" },
///   "ignoreCollisions": [["Ball", "Ball"]] }
/// </code>
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>How many layers there are.</summary>
    public const int LayerCount = 32;

    private readonly string[] _names = new string[LayerCount];
    private readonly uint[] _collides = new uint[LayerCount];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _fallDepth = 50f;

    /// <summary>Settings with the engine's built-in layers (Default, TransparentFX, Ignore Raycast, Water, UI) where every layer collides with every other.</summary>
    public PhysicsSettings()
    {
        Array.Fill(_names, "");
        Array.Fill(_collides, uint.MaxValue);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Counts changes, so that a running physics world picks them up.</summary>
    internal int Version { get; private set; }

    /// <summary>The gravity acceleration.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("Gravity must be finite.", nameof(value));
            _gravity = value;
            Version++;
        }
    }

    /// <summary>How far below the lowest static collider a body counts as fallen out of the course (it is then put to sleep).</summary>
    public float FallDepth
    {
        get => _fallDepth;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fall depth must be a positive number.");
            _fallDepth = value;
            Version++;
        }
    }

    /// <summary>True when every layer collides with every other; then no layer filter is needed.</summary>
    internal bool CollidesAll
    {
        get
        {
            foreach (var row in _collides)
            {
                if (row != uint.MaxValue)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : "";

    /// <summary>The layer named <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < LayerCount; i++)
        {
            if (_names[i] == name)
                return i;
        }
        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _names[layer] = name ?? "";
        Version++;
    }

    /// <summary>True when objects on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collides[a] & (1u << b)) != 0;
    }

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, one bit each.</summary>
    internal uint CollisionMask(int layer) => _collides[layer];

    /// <summary>A copy of these settings.</summary>
    public PhysicsSettings Clone()
    {
        var copy = new PhysicsSettings { _gravity = _gravity, _fallDepth = _fallDepth };
        Array.Copy(_names, copy._names, LayerCount);
        Array.Copy(_collides, copy._collides, LayerCount);
        return copy;
    }

    /// <summary>Reads settings from a file; errors name the file and the entry.</summary>
    public static PhysicsSettings Load(string path)
    {
        string json;
        try
        {
            json = System.Text.Encoding.UTF8.GetString(Platform.Content.ContentPaths.ReadFile(path, Platform.Content.ContentLimits.MaxDocumentBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the physics settings: {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static PhysicsSettings Parse(string json, string source = "physics.json")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: expected an object at the top.");
            var settings = new PhysicsSettings();
            JsonElement? ignores = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "gravity":
                        settings.Gravity = ReadVector(p.Value, source, "gravity");
                        break;
                    case "fallDepth":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var depth) || !float.IsFinite(depth) || depth <= 0f)
                            throw new InvalidDataException($"{source}: fallDepth must be a positive number.");
                        settings.FallDepth = depth;
                        break;
                    case "layers":
                        ReadLayers(settings, p.Value, source);
                        break;
                    case "ignoreCollisions":
                        ignores = p.Value;
                        break;
                    default:
                        throw new InvalidDataException($"{source}: unknown setting '{p.Name}'.");
                }
            }
            if (ignores is { } list)
                ReadIgnores(settings, list, source);
            return settings;
        }
    }

    private static Vector3 ReadVector(JsonElement e, string source, string name)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new InvalidDataException($"{source}: {name} must be an array of three numbers.");
        Span<float> v = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            var item = e[i];
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw new InvalidDataException($"{source}: {name}[{i}] must be a finite number.");
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static void ReadLayers(PhysicsSettings settings, JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{source}: layers must be an object of \"number\": \"name\" entries.");
        Array.Fill(settings._names, "");
        foreach (var p in e.EnumerateObject())
        {
            if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var layer) || layer >= LayerCount)
                throw new InvalidDataException($"{source}: layers: '{p.Name}' is not a layer number from 0 to 31.");
            if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                throw new InvalidDataException($"{source}: layers.{p.Name} must be a non-empty name.");
            var name = p.Value.GetString()!;
            var existing = settings.NameToLayer(name);
            if (existing >= 0)
                throw new InvalidDataException($"{source}: layers.{p.Name}: the name '{name}' is already used by layer {existing}.");
            settings._names[layer] = name;
        }
    }

    private static void ReadIgnores(PhysicsSettings settings, JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{source}: ignoreCollisions must be an array of [\"layer\", \"layer\"] pairs.");
        var i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw new InvalidDataException($"{source}: ignoreCollisions[{i}] must be a pair of layer names.");
            var a = LayerOf(settings, pair[0], source, i);
            var b = LayerOf(settings, pair[1], source, i);
            settings.SetCollision(a, b, false);
            i++;
        }
    }

    private static int LayerOf(PhysicsSettings settings, JsonElement e, string source, int index)
    {
        var name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        var layer = name is null ? -1 : settings.NameToLayer(name);
        if (layer < 0)
            throw new InvalidDataException($"{source}: ignoreCollisions[{index}]: unknown layer '{name ?? e.ToString()}'.");
        return layer;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
