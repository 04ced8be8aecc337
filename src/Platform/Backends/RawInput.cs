using System.Numerics;

namespace Platform.Backends;

/// <summary>What an input source reports for one frame, before the world derives presses and phases.</summary>
public sealed class RawInput
{
    /// <summary>Pointer position in pixels from the bottom left.</summary>
    public Vector2 PointerPosition;

    /// <summary>True while the primary button (mouse button 0) is held.</summary>
    public bool PointerHeld;

    /// <summary>True while the secondary (right) mouse button, button 1, is held.</summary>
    public bool SecondaryHeld;

    /// <summary>True while the middle mouse button, button 2, is held.</summary>
    public bool MiddleHeld;

    /// <summary>Notches the mouse wheel turned this frame (positive away from the user).</summary>
    public float Wheel;

    /// <summary>Fingers on a touch screen (id and position); empty means touches are emulated from the pointer.</summary>
    public readonly List<(int Id, Vector2 Position)> Fingers = [];

    /// <summary>True when the source has a real touch screen.</summary>
    public bool HasTouchScreen;

    /// <summary>Keys pressed this frame, by name ("Escape", "F11", "P", ...).</summary>
    public readonly List<string> KeysPressed = [];

    /// <summary>Keys held this frame.</summary>
    public readonly List<string> KeysHeld = [];

    public void Clear()
    {
        Fingers.Clear();
        KeysPressed.Clear();
        KeysHeld.Clear();
        HasTouchScreen = false;
        SecondaryHeld = false;
        MiddleHeld = false;
        Wheel = 0f;
    }
}
