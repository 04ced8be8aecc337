using Platform;

namespace Pinfall.Baking;

/// <summary>
/// The stored course meshes this world has read, by full path, so that reloading a level reuses its mesh
/// instead of reading and uploading it again.
/// </summary>
public sealed class TrackMeshCache : WorldModule
{
    private readonly Dictionary<string, StoredTrackMesh> _loaded = new(StringComparer.Ordinal);

    /// <summary>The stored mesh at <paramref name="fullPath"/>; a file that cannot be used throws <see cref="TrackMeshFileException"/>.</summary>
    public StoredTrackMesh Load(string fullPath, string displayName)
    {
        if (!_loaded.TryGetValue(fullPath, out var stored))
        {
            if (!File.Exists(fullPath))
                throw new TrackMeshFileException($"The stored track mesh '{displayName}' is missing. Bake the level (--bake).");
            stored = TrackMeshFile.Load(fullPath, displayName);
            _loaded[fullPath] = stored;
        }
        return stored;
    }
}
