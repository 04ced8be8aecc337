namespace Platform;

/// <summary>Ties a string channel to an authored response.</summary>
public sealed class StringChannelListener : ValueChannelListener<string>;
