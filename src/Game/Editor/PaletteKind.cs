namespace Pinfall.Editor;

/// <summary>How a palette entry is placed.</summary>
public enum PaletteKind
{
    /// <summary>One copy of the template at the cursor.</summary>
    Single,

    /// <summary>A row of copies across the track.</summary>
    Row,

    /// <summary>A triangle of copies pointing back along the track, bowling style.</summary>
    Triangle,

    /// <summary>A gate pair with both multipliers set.</summary>
    Gate,

    /// <summary>A <c>TrackAttach</c> on the track object, at the anchor nearest the cursor.</summary>
    Attach,

    /// <summary>A <c>TrackDistribute</c> on the track object, laying copies along the whole track.</summary>
    Distribute,
}
