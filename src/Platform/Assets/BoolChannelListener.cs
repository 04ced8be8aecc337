namespace Platform;

/// <summary>Ties a bool channel to an authored response.</summary>
public sealed class BoolChannelListener : ValueChannelListener<bool>;
