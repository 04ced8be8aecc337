namespace Platform;

/// <summary>Ties a float channel to an authored response.</summary>
public sealed class FloatChannelListener : ValueChannelListener<float>;
