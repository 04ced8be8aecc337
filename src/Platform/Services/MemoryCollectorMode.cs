namespace Platform;

public enum MemoryCollectorMode
{
    /// <summary>The runtime collects on its own.</summary>
    Enabled,

    /// <summary>No collection on its own; only the collection steps asked for.</summary>
    Manual,
}
