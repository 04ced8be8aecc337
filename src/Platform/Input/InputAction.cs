using System.Numerics;

namespace Platform;

/// <summary>One line of an input script: at <see cref="Frame"/>, do <see cref="Kind"/>. Positions are pixels from the top left of the window.</summary>
public readonly record struct InputAction(int Frame, InputActionKind Kind, Vector2 Position, string Argument, int Line);
