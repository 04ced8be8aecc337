using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// A world's input for the current frame, sampled once before the every-frame hooks: the primary
/// pointer (pressed, held, released, position in pixels from the bottom left), the current touches
/// with their phases (from a touch screen, or emulated from the pointer), and keys.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _previousTouches = [];
    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private bool _wasHeld;
    private Vector2 _lastPointer;

    /// <summary>Where input comes from; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>When set, every frame's sample is written here as an input script (<c>--record</c>).</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>When off, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>When set, the pointer is ignored this frame by game code (a user-interface element took the press).</summary>
    public bool PointerCapturedByUi { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>True while the secondary (right) mouse button is held.</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>True while the middle mouse button is held.</summary>
    public bool MiddleHeld { get; private set; }

    /// <summary>Whether mouse button <paramref name="button"/> is held: 0 the primary, 1 the secondary (right), 2 the middle.</summary>
    public bool IsButtonHeld(int button) => button switch
    {
        0 => PointerHeld,
        1 => SecondaryHeld,
        2 => MiddleHeld,
        _ => false,
    };

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Notches the mouse wheel turned this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    public bool IsKeyPressed(string name) => _keysDown.Contains(name);
    public bool IsKeyHeld(string name) => _keysHeld.Contains(name);

    internal void Sample()
    {
        _raw.Clear();
        _raw.PointerPosition = PointerPosition;
        _raw.PointerHeld = false;
        Source?.Sample(_raw);
        Recorder?.Capture(_raw);

        PointerPosition = _raw.PointerPosition;
        PointerHeld = _raw.PointerHeld;
        PointerPressed = PointerHeld && !_wasHeld;
        PointerReleased = !PointerHeld && _wasHeld;
        PointerCapturedByUi = false;
        SecondaryHeld = _raw.SecondaryHeld;
        MiddleHeld = _raw.MiddleHeld;
        Wheel = _raw.Wheel;

        _keysDown.Clear();
        foreach (var k in _raw.KeysPressed)
            _keysDown.Add(k);
        _keysHeld.Clear();
        foreach (var k in _raw.KeysHeld)
            _keysHeld.Add(k);

        _previousTouches.Clear();
        _previousTouches.AddRange(_touches);
        _touches.Clear();
        if (_raw.HasTouchScreen)
            BuildTouches();
        else
            EmulateTouch();

        _wasHeld = PointerHeld;
        _lastPointer = PointerPosition;
    }

    private void EmulateTouch()
    {
        if (PointerPressed)
            _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
        else if (PointerHeld)
        {
            var delta = PointerPosition - _lastPointer;
            _touches.Add(new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (PointerReleased)
            _touches.Add(new Touch(0, PointerPosition, PointerPosition - _lastPointer, TouchPhase.Ended));
    }

    private void BuildTouches()
    {
        foreach (var (id, position) in _raw.Fingers)
        {
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            foreach (var p in _previousTouches)
            {
                if (p.FingerId == id && p.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    delta = position - p.Position;
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }
            _touches.Add(new Touch(id, position, delta, phase));
            if (!MultiTouchEnabled)
                break;
        }
        foreach (var p in _previousTouches)
        {
            if (p.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            var still = false;
            foreach (var (id, _) in _raw.Fingers)
                still |= id == p.FingerId;
            if (!still && (MultiTouchEnabled || _touches.Count == 0))
                _touches.Add(p with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
        }
        if (_raw.Fingers.Count > 0)
        {
            PointerPosition = _raw.Fingers[0].Position;
            PointerHeld = true;
            PointerPressed = !_wasHeld;
            PointerReleased = false;
        }
    }
}
