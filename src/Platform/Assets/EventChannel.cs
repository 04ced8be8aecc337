namespace Platform;

/// <summary>
/// A broadcast asset without payload. <see cref="Raise"/> calls every listener synchronously in
/// registration order; listeners added or removed during a raise take effect from the next raise.
/// </summary>
public class EventChannel : Asset
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Raise()
    {
        foreach (var listener in _listeners)
            listener();
    }

    public void Register(Action listener) => _listeners = [.. _listeners, listener];

    public void Unregister(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }
}
