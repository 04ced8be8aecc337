using System.Numerics;

namespace Platform;

/// <summary>
/// One line of an input script: at <see cref="Frame"/>, do <see cref="Kind"/>. <see cref="X"/> and
/// <see cref="Y"/> are pixels from the top left of the window, kept in double precision so that a
/// recorded position turns back into the engine's bottom-left float exactly.
/// </summary>
public readonly record struct InputAction(int Frame, InputActionKind Kind, double X, double Y, string Argument, int Line)
{
    /// <summary>The position in pixels from the top left of the window.</summary>
    public Vector2 Position => new((float)X, (float)Y);
}
