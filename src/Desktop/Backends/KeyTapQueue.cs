namespace Pinfall.Desktop.Backends;

/// <summary>
/// Key taps in the order they were typed, handed out a frame at a time, so that what comes between two frames keeps
/// its meaning: a frame takes the modifiers (Shift, Ctrl, Alt) typed before one other key, and that key. "Ctrl+S, then
/// K" typed within one frame is Ctrl+S in that frame and a plain K in the next; a second tap of one key waits for the
/// next frame. Modifiers typed with no key after them yet (Ctrl in one frame, its Z only in the next, when Ctrl may
/// already be up again) still count held in the next frame, and a modifier typed after the frame's key does not.
/// </summary>
internal sealed class KeyTapQueue
{
    private readonly Queue<string> _pending = new();
    private readonly List<string> _waiting = [];

    /// <summary>A tap of key <paramref name="name"/>, after those added before.</summary>
    public void Add(string name) => _pending.Enqueue(name);

    /// <summary>
    /// Moves to the next frame: adds its taps to <paramref name="pressed"/>, and to <paramref name="heldOver"/> the
    /// modifiers of the frame before that were still waiting for their key.
    /// </summary>
    public void NextFrame(List<string> pressed, List<string> heldOver)
    {
        heldOver.AddRange(_waiting);
        _waiting.Clear();
        var first = pressed.Count;
        var gotKey = false;
        while (!gotKey && _pending.TryPeek(out var name) && !pressed.Contains(name))
        {
            _pending.Dequeue();
            pressed.Add(name);
            gotKey = !IsModifier(name);
        }
        if (!gotKey)
        {
            for (var i = first; i < pressed.Count; i++)
                _waiting.Add(pressed[i]);
        }
    }

    /// <summary>
    /// Whether a tap of <paramref name="name"/> still waits for a later frame. A modifier that raylib sees down but
    /// whose tap is still waiting was not yet down when this frame's key was typed.
    /// </summary>
    public bool IsWaiting(string name) => _pending.Contains(name);

    public static bool IsModifier(string name) => name is "Shift" or "Ctrl" or "Alt";
}
