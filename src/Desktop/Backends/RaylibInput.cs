using System.Numerics;
using Platform.Backends;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// The mouse and keyboard of the window. Pointer positions are turned to pixels from the bottom left.
/// A click that starts and ends between two frames still counts as held for one frame. GLFW reports
/// no touch screen, so touches are emulated from the mouse.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    public void Sample(RawInput input)
    {
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (key, name) in Keys)
        {
            if (Raylib.IsKeyPressed(key))
                input.KeysPressed.Add(name);
            if (Raylib.IsKeyDown(key))
                input.KeysHeld.Add(name);
        }
    }

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"),
            (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Left, "Left"),
            (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        };
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
            keys.Add((k, k.ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++)
            keys.Add((k, ((int)(k - KeyboardKey.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++)
            keys.Add((k, k.ToString()));
        return [.. keys];
    }
}
