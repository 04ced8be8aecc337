using System.Numerics;
using Platform.Backends;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// The mouse and keyboard of the window. Pointer positions are turned to pixels from the bottom left.
/// Every click counts and is held at least one frame, even one whose press and release both come
/// between two frames: on X11 the button is read from raw events (<see cref="RawButtonEvents"/>), and
/// key taps come from raylib's queue of pressed keys rather than from its once-a-frame key state.
/// The right and middle buttons are read the same way, and taps keep their order with the modifiers
/// (<see cref="KeyTapQueue"/>), so a quick Ctrl+Z is a Ctrl+Z however the frames fall. GLFW reports no touch screen, so touches are emulated from the mouse.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();
    private static readonly Dictionary<int, string> NamesByKey = Keys.ToDictionary(k => (int)k.Key, k => k.Name);

    private readonly RawButtonEvents? _rawButtons = RawButtonEvents.Open();
    private readonly PressQueue _button = new();
    private readonly PressQueue _middle = new();
    private readonly PressQueue _secondary = new();
    private readonly KeyTapQueue _taps = new();
    private readonly List<string> _heldOver = [];

    public void Sample(RawInput input)
    {
        var mouse = Raylib.GetMousePosition();
        if (_rawButtons is not null)
        {
            _rawButtons.Drain([_button, _middle, _secondary], Raylib.GetWindowPosition(), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), mouse);
            // A press or release shows where it happened, though raylib may not have caught up yet.
            if (_button.NextFrame(out var at))
                mouse = at;
            _middle.NextFrame(out _);
            _secondary.NextFrame(out _);
            input.PointerHeld = _button.Held;
            input.MiddleHeld = _middle.Held;
            input.SecondaryHeld = _secondary.Held;
        }
        else
        {
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.MiddleHeld = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
            input.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        }
        input.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        input.Wheel = Raylib.GetMouseWheelMove();
        SampleKeys(input);
    }

    /// <summary>The names of the keys read, which are <see cref="Platform.KeyNames.All"/>.</summary>
    internal static IEnumerable<string> KeyNames => Keys.Select(k => k.Name).Distinct();

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>
    /// The taps in raylib's queue are pressed, and held, in the frames <see cref="KeyTapQueue"/> gives them; a key
    /// is held too while raylib sees it down.
    /// </summary>
    private void SampleKeys(RawInput input)
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (NamesByKey.TryGetValue(code, out var name))
                _taps.Add(name);
        }
        _heldOver.Clear();
        _taps.NextFrame(input.KeysPressed, _heldOver);
        foreach (var (key, name) in Keys)
        {
            var down = Raylib.IsKeyDown(key) && !(KeyTapQueue.IsModifier(name) && _taps.IsWaiting(name));
            if ((down || input.KeysPressed.Contains(name) || _heldOver.Contains(name)) && !input.KeysHeld.Contains(name))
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
        keys.AddRange(
        [
            (KeyboardKey.Delete, "Delete"), (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equal"),
            (KeyboardKey.LeftBracket, "LeftBracket"), (KeyboardKey.RightBracket, "RightBracket"),
            (KeyboardKey.Comma, "Comma"), (KeyboardKey.Period, "Period"),
            (KeyboardKey.LeftShift, "Shift"), (KeyboardKey.RightShift, "Shift"),
            (KeyboardKey.LeftControl, "Ctrl"), (KeyboardKey.RightControl, "Ctrl"),
            (KeyboardKey.LeftAlt, "Alt"), (KeyboardKey.RightAlt, "Alt"),
        ]);
        return [.. keys];
    }
}
