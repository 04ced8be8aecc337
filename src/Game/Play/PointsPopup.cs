namespace Pinfall.Play;

/// <summary>Points scored at a place in the world.</summary>
public readonly record struct PointsPopup(Vector3 Position, float Points);

/// <summary>Raised by a ball each time it scores, so the points can be shown where they were won.</summary>
public sealed class PointsPopupChannel : EventChannel<PointsPopup>;
