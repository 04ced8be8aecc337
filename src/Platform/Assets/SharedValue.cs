namespace Platform;

/// <summary>
/// A named value asset shared by every component that references it. Writing a different value
/// notifies the change listeners in registration order.
/// </summary>
public class SharedValue<T> : Asset
{
    [SerializeField] private T initialValue = default!;
    private T _value = default!;
    private Action<T>[] _listeners = [];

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
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;
            _value = value;
            foreach (var listener in _listeners)
                listener(value);
        }
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetSilently(T value) => _value = value;

    public void ResetToInitial() => _value = initialValue;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    protected internal override void OnLoaded() => _value = initialValue;

    public override string ToString() => $"{Name} = {_value}";
}
