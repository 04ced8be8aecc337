using System.Numerics;

namespace Platform;

/// <summary>The running world's input for this frame, for game code.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    /// <summary>True while mouse button <paramref name="button"/> is held: 0 the primary (on a touch screen: any finger down), 1 the right, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => State.IsButtonHeld(button);

    /// <summary>True on the frame pointer button 0 went down.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;

    /// <summary>True on the frame pointer button 0 went up.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;

    /// <summary>Pointer position in pixels from the bottom left.</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>The current touches, in order (from a touch screen, or the pointer emulating one finger).</summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Notches the mouse wheel turned this frame (positive away from the user).</summary>
    public static float MouseWheel => State.Wheel;

    public static bool GetKeyDown(string name) => State.IsKeyPressed(name);
    public static bool GetKey(string name) => State.IsKeyHeld(name);
}
