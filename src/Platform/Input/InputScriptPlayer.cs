using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> as the world's input: each sample is one frame (the first is
/// frame 1), and the actions due by then are applied. Positions are turned from the top left of the
/// window to the engine's bottom left. The button changes at most once a frame: a release on the
/// frame of its press waits for the next frame, with the actions after it, so every press is seen. Screenshot lines are handed to <see cref="ScreenshotRequested"/>.
/// A script of screenshot (and time) lines only takes pictures of someone else's play: the pointer and keys are then
/// <see cref="Person"/>'s.
/// </summary>
public sealed class InputScriptPlayer : IInputSource
{
    private readonly InputScript _script;
    private readonly Func<int> _screenHeight;
    private int _next;
    private int _frame;
    private Vector2 _position;
    private bool _held;
    private int _timeNext;
    private int _timeFrame;
    private float? _time;

    /// <param name="screenHeight">The window's height in pixels now, to turn the script's top-left positions around.</param>
    public InputScriptPlayer(InputScript script, Func<int> screenHeight)
    {
        _script = script;
        _screenHeight = screenHeight;
        TakesInput = script.Actions.Any(a => a.Kind is not (InputActionKind.Screenshot or InputActionKind.FrameTime));
    }

    /// <summary>True when the script moves the pointer or taps keys; false when it only takes screenshots (and sets frame times).</summary>
    public bool TakesInput { get; }

    /// <summary>The input of the person at the window, used in place of the script's when it takes none.</summary>
    public IInputSource? Person { get; set; }

    /// <summary>Called with the file of each screenshot line, on the frame it names (before that frame is drawn).</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>The frame being sampled (1 for the first).</summary>
    public int Frame => _frame;

    /// <summary>True once every action has run.</summary>
    public bool IsFinished => _next >= _script.Actions.Count;

    /// <summary>
    /// How long frame <paramref name="frame"/> lasts by the script's time lines (the last one at or before
    /// it), or <paramref name="otherwise"/> before the first: a headless run steps its frames so, and a
    /// recorded run replays with the frame times it had.
    /// </summary>
    public float FrameTime(int frame, float otherwise)
    {
        // Asked frame after frame, so the scan goes on from where the last one stopped.
        if (frame < _timeFrame)
            (_timeNext, _time) = (0, null);
        _timeFrame = frame;
        var actions = _script.Actions;
        while (_timeNext < actions.Count && actions[_timeNext].Frame <= frame)
        {
            if (actions[_timeNext].Kind == InputActionKind.FrameTime)
                _time = (float)actions[_timeNext].X;
            _timeNext++;
        }
        return _time ?? otherwise;
    }

    /// <summary>The last frame any action names.</summary>
    public int LastFrame => _script.Actions.Count == 0 ? 0 : _script.Actions[^1].Frame;

    public void Sample(RawInput input)
    {
        _frame++;
        if (!TakesInput)
        {
            Person?.Sample(input);
            while (_next < _script.Actions.Count && _script.Actions[_next].Frame <= _frame)
                Apply(_script.Actions[_next++], input);
            return;
        }
        var changedThisFrame = false;
        var actions = _script.Actions;
        while (_next < actions.Count && actions[_next].Frame <= _frame)
        {
            // The button changes at most once a frame: a second change waits for the next frame, and
            // so does everything after it, so each press and release is seen and the order is kept.
            var a = actions[_next];
            var changes = (a.Kind == InputActionKind.Down && !_held) || (a.Kind == InputActionKind.Up && _held);
            if (changes && changedThisFrame)
                break;
            changedThisFrame |= changes;
            Apply(a, input);
            _next++;
        }
        input.PointerPosition = _position;
        input.PointerHeld = _held;
    }

    private void Apply(InputAction a, RawInput input)
    {
        switch (a.Kind)
        {
            case InputActionKind.Down:
                _position = Flip(a);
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
