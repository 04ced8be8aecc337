using Platform.Content;

namespace Pinfall.Baking;

/// <summary>Where a level's stored course mesh lives: a plain relative name inside the content's levels folder.</summary>
public static class StoredMeshPath
{
    /// <summary>The folder of the content folder that level documents and their stored meshes live in.</summary>
    public const string LevelsFolder = "levels";

    /// <summary>
    /// The full path of <paramref name="meshFile"/> inside <paramref name="contentDir"/>/levels, or null with the
    /// reason in <paramref name="problem"/> when the name is empty, rooted, climbs out, leaves through a link or
    /// does not end in ".trackmesh": a level can never make the program read outside its content folder.
    /// </summary>
    public static string? Resolve(string contentDir, string meshFile, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(meshFile))
            problem = "no stored mesh file is named";
        else if (!meshFile.EndsWith(TrackMeshFile.Extension, StringComparison.Ordinal))
            problem = $"the stored mesh file '{meshFile}' must end in {TrackMeshFile.Extension}";
        else if (!ContentPaths.TryResolve(Path.Combine(contentDir, LevelsFolder), meshFile, out var full, out var refused))
            problem = $"the stored mesh file is refused: {refused}";
        else
            return full;
        return null;
    }
}
