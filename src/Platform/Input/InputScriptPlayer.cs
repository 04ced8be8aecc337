using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> as the world's input: each sample is one frame (the first is
/// frame 1), and the actions due by then are applied. Positions are turned from the top left of the
/// window to the engine's bottom left. A release on the same frame as its press is held back one
/// frame, so the press is seen. Screenshot lines are handed to <see cref="ScreenshotRequested"/>.
/// </summary>
public sealed class InputScriptPlayer : IInputSource
{
    private readonly InputScript _script;
    private readonly Func<int> _screenHeight;
    private int _next;
    private int _frame;
    private Vector2 _position;
    private bool _held;
    private InputAction? _deferredUp;

    /// <param name="screenHeight">The window's height in pixels now, to turn the script's top-left positions around.</param>
    public InputScriptPlayer(InputScript script, Func<int> screenHeight)
    {
        _script = script;
        _screenHeight = screenHeight;
    }

    /// <summary>Called with the file of each screenshot line, on the frame it names (before that frame is drawn).</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>The frame being sampled (1 for the first).</summary>
    public int Frame => _frame;

    /// <summary>True once every action has run.</summary>
    public bool IsFinished => _next >= _script.Actions.Count && _deferredUp is null;

    /// <summary>The last frame any action names.</summary>
    public int LastFrame => _script.Actions.Count == 0 ? 0 : _script.Actions[^1].Frame;

    public void Sample(RawInput input)
    {
        _frame++;
        var pressedThisFrame = false;
        if (_deferredUp is { } up)
        {
            _deferredUp = null;
            Apply(up, input, ref pressedThisFrame);
        }
        var actions = _script.Actions;
        while (_next < actions.Count && actions[_next].Frame <= _frame)
        {
            var a = actions[_next++];
            if (a.Kind == InputActionKind.Up && pressedThisFrame)
            {
                _deferredUp = a;
                continue;
            }
            Apply(a, input, ref pressedThisFrame);
        }
        input.PointerPosition = _position;
        input.PointerHeld = _held;
    }

    private void Apply(InputAction a, RawInput input, ref bool pressedThisFrame)
    {
        switch (a.Kind)
        {
            case InputActionKind.Down:
                _position = Flip(a);
                pressedThisFrame |= !_held;
                _held = true;
                break;
            case InputActionKind.Move:
                _position = Flip(a);
                break;
            case InputActionKind.Up:
                _position = Flip(a);
                _held = false;
                break;
            case InputActionKind.Key:
                input.KeysPressed.Add(a.Argument);
                input.KeysHeld.Add(a.Argument);
                break;
            case InputActionKind.Screenshot:
                ScreenshotRequested?.Invoke(a.Argument);
                break;
        }
    }

    // In double precision, so that a recorded height (the screen height minus the float seen) turns back exactly.
    private Vector2 Flip(InputAction a) => new((float)a.X, (float)(_screenHeight() - a.Y));
}
