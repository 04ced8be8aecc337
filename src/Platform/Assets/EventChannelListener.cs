namespace Platform;

/// <summary>Ties a payload-free channel to an authored response while the component is enabled.</summary>
public sealed class EventChannelListener : Component
{
    public EventChannel? channel;
    public AuthoredEvent response = new();

    private Action? _handler;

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

    /// <summary>Runs the response; what the channel calls.</summary>
    public void OnRaised() => response.Invoke();
}
