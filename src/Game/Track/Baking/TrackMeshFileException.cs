namespace Pinfall.Baking;

/// <summary>A stored course mesh that cannot be used: missing, unreadable, truncated or damaged. The message names the file.</summary>
public sealed class TrackMeshFileException : Exception
{
    public TrackMeshFileException(string message)
        : base(message)
    {
    }

    public TrackMeshFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
