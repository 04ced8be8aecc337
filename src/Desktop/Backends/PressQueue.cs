using System.Numerics;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// A button's presses and releases in the order they happened, with where the pointer was, applied one
/// a frame: a press and its release that both come between two frames still show as a press held for
/// one frame, and a second click in the same gap follows on the next frames instead of vanishing.
/// </summary>
internal sealed class PressQueue
{
    private readonly Queue<(bool Down, Vector2 At)> _pending = new();
    private bool _lastAdded;

    /// <summary>Whether the button is down in the frame being read.</summary>
    public bool Held { get; private set; }

    /// <summary>Records a press (true) or a release (false) at <paramref name="at"/>; one that repeats the last state is dropped.</summary>
    public void Add(bool down, Vector2 at)
    {
        if (down == _lastAdded)
            return;
        _lastAdded = down;
        _pending.Enqueue((down, at));
    }

    /// <summary>
    /// Moves to the next frame: the oldest change waiting takes effect. True when one did, with
    /// <paramref name="at"/> where it happened; <see cref="Held"/> tells the button's state.
    /// </summary>
    public bool NextFrame(out Vector2 at)
    {
        if (_pending.TryDequeue(out var change))
        {
            Held = change.Down;
            at = change.At;
            return true;
        }
        at = default;
        return false;
    }
}
