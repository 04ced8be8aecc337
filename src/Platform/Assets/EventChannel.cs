namespace Platform;

/// <summary>
/// A broadcast asset without payload. <see cref="Raise"/> calls every listener synchronously in
/// registration order; listeners added or removed during a raise take effect from the next raise.
/// </summary>
public class EventChannel : Asset
{
    private ListenerList<Action> _listeners;

    public int ListenerCount => _listeners.Count;

    [Wired]
    public void Raise()
    {
        foreach (var listener in _listeners.Snapshot)
            listener();
    }

    public void Register(Action listener) => _listeners.Add(listener);

    public void Unregister(Action listener) => _listeners.Remove(listener);
}
