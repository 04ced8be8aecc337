namespace Platform;

/// <summary>Ties an int channel to an authored response.</summary>
public sealed class IntChannelListener : ValueChannelListener<int>;
