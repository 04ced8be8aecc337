namespace Varnel.TrackBuilder;

/// <summary>Where a level's stored course mesh lives: a plain relative name inside the content's levels folder.</summary>
public static class StoredMeshPath
{
    /// <summary>The folder of the content folder that level documents and their stored meshes live in.</summary>
    public const string LevelsFolder = "levels";

    /// <summary>
    /// The full path of <paramref name="meshFile"/> inside <paramref name="contentDir"/>/levels, or null with the
    /// reason in <paramref name="problem"/> when the name is empty, rooted, climbs with "..", or does not end in
    /// ".trackmesh": a level can never make the program read outside its content folder.
    /// </summary>
    public static string? Resolve(string contentDir, string meshFile, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(meshFile))
            problem = "no stored mesh file is named";
        else if (Path.IsPathRooted(meshFile) || meshFile.Contains(':') || meshFile[0] is '/' or '\\')
            problem = $"the stored mesh file '{meshFile}' must be relative to the levels folder";
        else if (meshFile.Split('/', '\\').Any(part => part == ".."))
            problem = $"the stored mesh file '{meshFile}' may not climb out of the levels folder";
        else if (!meshFile.EndsWith(TrackMeshFile.Extension, StringComparison.Ordinal))
            problem = $"the stored mesh file '{meshFile}' must end in {TrackMeshFile.Extension}";
        if (problem.Length > 0)
            return null;

        var levels = Path.GetFullPath(Path.Combine(contentDir, LevelsFolder));
        var full = Path.GetFullPath(Path.Combine(levels, meshFile));
        if (!full.StartsWith(levels + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"the stored mesh file '{meshFile}' lies outside the levels folder";
            return null;
        }
        return full;
    }
}
