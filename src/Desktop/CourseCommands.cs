using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Desktop;

/// <summary>The content tools that concern levels and their stored course meshes: --validate (which also checks them), --bake FILE, --bake-all [--check], --generate-levels [--check].</summary>
public static class CourseCommands
{
    /// <summary>Validates the content, then reports every level whose stored mesh is missing, damaged or stale.</summary>
    public static int Validate(ProgramOptions o, TextWriter output, TextWriter errors)
        => ContentValidator.Run(o.ContentDir, output, errors,
            dir => Pinfall.Levels.GameContent.CheckLevelLists(dir).Concat(CourseBakeTool.Check(dir, errors)).ToList()) == 0
            ? Program.Done : Program.BadInput;

    /// <summary>--bake FILE or --bake-all [--check].</summary>
    public static int Bake(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        // A level file names its content folder: the one above its levels folder.
        if (LevelCommands.ContentFolderFor(o.ContentDir, o.BakeFile, errors) is not { } dir)
            return Program.BadInput;
        int result = o.BakeFile is not null
            ? CourseBakeTool.Bake(dir, o.BakeFile, output, errors)
            : CourseBakeTool.BakeAll(dir, o.Check, output, errors);
        return result == 0 ? Program.Done : Program.BadInput;
    }

    /// <summary>--generate-levels [--check]: writes the shipped levels from their layouts, or only reports the files that differ.</summary>
    public static int GenerateLevels(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        if (LevelCommands.ContentFolderFor(o.ContentDir, null, errors) is not { } dir)
            return Program.BadInput;
        try
        {
            if (o.Check)
            {
                var stale = Pinfall.Levels.Generation.LevelGenerator.Files(dir)
                    .Where(f => !File.Exists(Path.Combine(dir, f.Path)) || !File.ReadAllBytes(Path.Combine(dir, f.Path)).AsSpan().SequenceEqual(f.Bytes))
                    .Select(f => f.Path).ToList();
                foreach (var path in stale)
                    errors.WriteLine($"error: {path} is not what the generator writes");
                if (stale.Count == 0)
                    output.WriteLine("levels ok: every generated file is up to date");
                return stale.Count == 0 ? Program.Done : Program.BadInput;
            }
            foreach (var line in Pinfall.Levels.Generation.LevelGenerator.Write(dir))
                output.WriteLine(line);
            output.WriteLine("now bake the stored meshes: --bake-all");
            return Program.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            errors.WriteLine("error: " + e.Message);
            return Program.BadInput;
        }
    }
}
