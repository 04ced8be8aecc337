namespace Platform;

/// <summary>
/// Base of everything that draws in the world: mesh renderers, polylines and particle effects. It
/// holds the shared materials (assets, possibly used by many objects) and makes a per-object copy on
/// the first access of <see cref="Material"/> or <see cref="Materials"/>; from then on that copy is this
/// renderer's material. Disabled renderers, and renderers on inactive objects, draw nothing.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material?[] materials = [];

    // Which slots hold this renderer's own copy; not authored, so a copied object makes its own copy again.
    private bool[] _owned = [];

    /// <summary>Where the render module keeps this renderer, or -1 when it is not drawn.</summary>
    internal int RegistrySlot = -1;

    /// <summary>The first shared material (slot 0), or null.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
                materials = new Material?[1];
            materials[0] = value;
            SetOwned(0, false);
        }
    }

    /// <summary>A copy of the shared materials, one per submesh; setting replaces them.</summary>
    public Material?[] SharedMaterials
    {
        get => [.. materials];
        set
        {
            materials = [.. value];
            _owned = new bool[materials.Length];
        }
    }

    /// <summary>
    /// This object's own material (slot 0): on first access a copy of the shared material is made and
    /// put in its place, so changes affect this object only. With no shared material a default one is made
    /// (lit for meshes, unlit and blended for polylines, soft dots for particles).
    /// Setting it makes the given material this renderer's own.
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (materials.Length == 0)
                materials = new Material?[1];
            materials[0] = value;
            SetOwned(0, true);
        }
    }

    /// <summary>This object's own materials, one per slot, copied from the shared ones on first access.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[Math.Max(1, materials.Length)];
            for (var i = 0; i < result.Length; i++)
                result[i] = OwnMaterial(i);
            return result;
        }
    }

    /// <summary>The number of material slots.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material drawn in <paramref name="slot"/> (shared or own), or null.</summary>
    public Material? GetMaterialAt(int slot) => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    /// <summary>True when <paramref name="slot"/> holds this renderer's own copy.</summary>
    public bool HasOwnMaterial(int slot) => (uint)slot < (uint)_owned.Length && _owned[slot];

    /// <summary>The material a renderer without a shared one starts its own copy from.</summary>
    private protected virtual Material CreateDefaultMaterial() => new(ShaderLibrary.LitShader);

    protected internal override void OnEnable() => World?.GetModule<RenderModule>().Register(this);

    protected internal override void OnDisable() => World?.FindModule<RenderModule>()?.Unregister(this);

    private Material OwnMaterial(int slot)
    {
        if (materials.Length <= slot)
            Array.Resize(ref materials, slot + 1);
        if (HasOwnMaterial(slot) && materials[slot] is { } own)
            return own;
        var shared = materials[slot];
        var copy = shared is null ? CreateDefaultMaterial() : new Material(shared);
        copy.Name = (shared?.Name ?? "Default") + " (Instance)";
        materials[slot] = copy;
        SetOwned(slot, true);
        return copy;
    }

    private void SetOwned(int slot, bool owned)
    {
        if (_owned.Length < materials.Length)
            Array.Resize(ref _owned, materials.Length);
        _owned[slot] = owned;
    }
}
