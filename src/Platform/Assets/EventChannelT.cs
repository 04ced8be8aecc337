namespace Platform;

/// <summary>
/// A broadcast asset with one value. <see cref="Raise"/> calls every listener synchronously in
/// registration order; listeners added or removed during a raise take effect from the next raise.
/// </summary>
public class EventChannel<T> : Asset
{
    private ListenerList<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;

    [Wired]
    public void Raise(T value)
    {
        foreach (var listener in _listeners.Snapshot)
            listener(value);
    }

    public void Register(Action<T> listener) => _listeners.Add(listener);

    public void Unregister(Action<T> listener) => _listeners.Remove(listener);
}
