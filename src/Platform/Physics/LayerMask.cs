namespace Platform;

/// <summary>A set of layers, one bit per layer 0–31, as used by queries and authored layer fields.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    [SerializeField] private int mask;

    public LayerMask(int value) => mask = value;

    /// <summary>The bits of the set.</summary>
    public int Value
    {
        readonly get => mask;
        set => mask = value;
    }

    /// <summary>True when the set holds <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.mask;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var settings = Settings;
        var m = 0;
        foreach (var name in layerNames)
        {
            var layer = settings.NameToLayer(name);
            if (layer >= 0)
                m |= 1 << layer;
        }
        return m;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName) => Settings.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Settings.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => mask == other.mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => mask;
    public static bool operator ==(LayerMask a, LayerMask b) => a.mask == b.mask;
    public static bool operator !=(LayerMask a, LayerMask b) => a.mask != b.mask;

    public override readonly string ToString() => $"LayerMask(0x{unchecked((uint)mask):X8})";

    private static readonly PhysicsSettings Fallback = new();

    /// <summary>The running world's physics settings, or the built-in ones outside a world.</summary>
    private static PhysicsSettings Settings => World.CurrentOrNull?.GetModule<PhysicsWorld>().Settings ?? Fallback;
}
