namespace Platform;

/// <summary>Ties a channel with a value to an authored response; handlers without a constant argument receive the value.</summary>
public abstract class ValueChannelListener<T> : Component
{
    public EventChannel<T>? channel;
    public AuthoredEvent response = new();

    private Action<T>? _handler;

    protected internal override void OnEnable()
    {
        _handler ??= OnRaised;
        channel?.Register(_handler);
    }

    protected internal override void OnDisable()
    {
        if (_handler is not null)
            channel?.Unregister(_handler);
    }

    public void OnRaised(T value) => response.Invoke(value);
}
