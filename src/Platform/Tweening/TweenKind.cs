namespace Platform;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Float,
    Position,
    LocalPosition,
    Scale,
    Alpha,
    FillAmount,
    MaterialFloat,
    ShakePosition,
}
