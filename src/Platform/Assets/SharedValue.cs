namespace Platform;

/// <summary>
/// A named value asset shared by every component that references it. Writing a different value
/// notifies the change listeners in registration order.
/// </summary>
public class SharedValue<T> : Asset
{
    [SerializeField] private T initialValue = default!;
    private T _value = default!;
    private ListenerList<Action<T>> _listeners;

    /// <summary>The authored value the asset starts with (and returns to on <see cref="ResetToInitial"/>).</summary>
    public T InitialValue
    {
        get => initialValue;
        set
        {
            initialValue = value;
            _value = value;
        }
    }

    public T Value
    {
        get => _value;
        [Wired]
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;
            _value = value;
            foreach (var listener in _listeners.Snapshot)
                listener(value);
        }
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetSilently(T value) => _value = value;

    public void ResetToInitial() => _value = initialValue;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    protected internal override void OnLoaded() => _value = initialValue;

    public override string ToString() => $"{Name} = {_value}";
}
