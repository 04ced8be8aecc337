/// <summary>
/// Makes user-interface graphics that live in the 3D world draw over the scene: each gets a private copy
/// of its material with the user-interface depth comparison set to <see cref="desiredUIComparison"/>.
/// Graphics that render with the same material (the shared user-interface material included) share one
/// copy; text labels keep theirs.
/// </summary>
public class WorldSpaceOverlayUI : Component
{
    /// <summary>The integer material property the user-interface shaders read their depth comparison from.</summary>
    public const string shaderTestMode = Material.UiDepthTestProperty;

    /// <summary>The comparison written into the copies.</summary>
    public CompareFunction desiredUIComparison = CompareFunction.Always;

    /// <summary>The graphics to change; left empty, those of this object and its descendants on first use.</summary>
    public Graphic[] uiElementsToApplyTo = [];

    private readonly Dictionary<Material, Material> materialMappings = new(ReferenceEqualityComparer.Instance);

    protected override void Start() => ApplyOverlayMode();

    /// <summary>Gives every listed graphic (text labels excepted) a copy of its material that draws with <see cref="desiredUIComparison"/>.</summary>
    public void ApplyOverlayMode()
    {
        if (uiElementsToApplyTo.Length == 0)
            uiElementsToApplyTo = [.. GetComponentsInChildren<Graphic>(true)];
        foreach (var graphic in uiElementsToApplyTo)
        {
            if (graphic.GetComponent<TextLabel>() is not null)
                continue;
            // A graphic without a material of its own renders with the shared user-interface material, which is copied like any other.
            var source = graphic.MaterialForRendering;
            if (!materialMappings.TryGetValue(source, out var copy))
            {
                copy = new Material(source);
                materialMappings.Add(source, copy);
            }
            copy.SetInt(shaderTestMode, (int)desiredUIComparison);
            graphic.Material = copy;
        }
    }
}
