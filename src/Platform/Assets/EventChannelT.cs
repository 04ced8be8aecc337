namespace Platform;

/// <summary>
/// A broadcast asset with one value. <see cref="Raise"/> calls every listener synchronously in
/// registration order; listeners added or removed during a raise take effect from the next raise.
/// </summary>
public class EventChannel<T> : Asset
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Raise(T value)
    {
        foreach (var listener in _listeners)
            listener(value);
    }

    public void Register(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void Unregister(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }
}
