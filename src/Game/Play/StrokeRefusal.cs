namespace Pinfall.Play;

/// <summary>Why a stroke was not taken.</summary>
public enum StrokeRefusalReason
{
    /// <summary>Pressed while the last stroke's cooldown ran.</summary>
    Cooldown,

    /// <summary>Pressed outside the drawing area.</summary>
    OutsideArea,

    /// <summary>Pressed, or still being drawn, while the game is paused.</summary>
    Paused,
}

/// <summary>A stroke not taken: where the pointer was (screen pixels, from the bottom left) and why.</summary>
public readonly record struct StrokeRefusal(Vector2 ScreenPosition, StrokeRefusalReason Reason);

/// <summary>Raised by the stroke drawer for each stroke it does not take.</summary>
public sealed class StrokeRefusedChannel : EventChannel<StrokeRefusal>;
