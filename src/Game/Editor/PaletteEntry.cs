namespace Pinfall.Editor;

/// <summary>One thing the palette places: a template and how it is laid out.</summary>
public sealed record PaletteEntry(string Label, string Template, PaletteKind Kind, int Count = 1, uint Multiplier = 0, float Spacing = 0f)
{
    /// <summary>The palette every level is built from, in the order the editor lists it.</summary>
    public static IReadOnlyList<PaletteEntry> Default { get; } =
    [
        new("Pins in a row", "Pin", PaletteKind.Row, Count: 5, Spacing: 0.5f),
        new("Pins in a triangle", "Pin", PaletteKind.Triangle, Count: 4, Spacing: 0.5f),
        new("Gates x2", "GatePair", PaletteKind.Gate, Multiplier: 2),
        new("Gates x3", "GatePair", PaletteKind.Gate, Multiplier: 3),
        new("Gates x4", "GatePair", PaletteKind.Gate, Multiplier: 4),
        new("Gates x5", "GatePair", PaletteKind.Gate, Multiplier: 5),
        new("Hole", "Hole", PaletteKind.Single),
        new("Spikes", "Spike", PaletteKind.Single),
        new("Water", "Water", PaletteKind.Single),
        new("Destroy volume", "DestroyVolume", PaletteKind.Single),
        new("Attached spikes", "Spike", PaletteKind.Attach),
        new("Distributed pins", "Pin", PaletteKind.Distribute, Spacing: 4f),
    ];
}
