using Pinfall.Editor;
using Platform;
using Platform.Content;

namespace Pinfall.Desktop;

/// <summary>The tools that work on one level: --check-level FILE|NAME, --export-level NAME FILE, --import-level FILE.</summary>
public static class LevelCommands
{
    /// <summary>Plays the level every way the difficulty check does and prints the table; 1 when the bot cannot win or no input does not lose.</summary>
    public static int Check(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        if (ContentFolderFor(o.ContentDir, o.CheckLevel, errors) is not { } contentDir)
            return Program.BadInput;
        var file = Editor.EditorWindow.LevelPath(o.CheckLevel!, contentDir, o.DataDir ?? DataFolder.Default(), out var problem);
        if (file is null || !File.Exists(file))
        {
            errors.WriteLine("error: " + (file is null ? problem : $"there is no level '{o.CheckLevel}' (no file {file})"));
            return Program.BadInput;
        }
        var level = CheckedLevel.FromFile(contentDir, file, out problem);
        if (level is null)
        {
            errors.WriteLine($"error: {Path.GetFileName(file)} cannot be played: {problem}");
            return Program.BadInput;
        }
        var report = DifficultyCheck.Run(level, GameRunner.Flags(o));
        report.WriteTable(output);
        return report.Passes ? Program.Done : Program.BadInput;
    }

    /// <summary>Writes the player's level into one shared-level file.</summary>
    public static int Export(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        if (ContentFolderFor(o.ContentDir, null, errors) is not { } contentDir)
            return Program.BadInput;
        var (name, file) = o.ExportLevel!.Value;
        return Report(LevelShare.Export(contentDir, o.DataDir ?? DataFolder.Default(), name, file), output, errors);
    }

    /// <summary>Adds a shared level to the player's levels, or refuses it and writes nothing.</summary>
    public static int Import(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        if (ContentFolderFor(o.ContentDir, null, errors) is not { } contentDir)
            return Program.BadInput;
        return Report(LevelShare.Import(contentDir, o.DataDir ?? DataFolder.Default(), o.ImportLevel!), output, errors);
    }

    /// <summary>
    /// The content folder a level tool works in: the one given, else the one above the levels/ folder a level file
    /// lies in, else the one found from the working folder. Null (with the error printed) when there is none.
    /// </summary>
    public static string? ContentFolderFor(string? given, string? level, TextWriter errors)
    {
        if (given is null && level is not null && level.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            var levels = Path.GetDirectoryName(Path.GetFullPath(level));
            var above = levels is null ? null : Path.GetDirectoryName(levels);
            if (Path.GetFileName(levels) == StoredMeshPath.LevelsFolder && above is not null && Directory.Exists(Path.Combine(above, "assets")))
                given = above;
        }
        var contentDir = ContentFolder.Locate(given);
        if (contentDir is null || !Directory.Exists(contentDir))
        {
            errors.WriteLine("error: no content folder found; give one with --content DIR");
            return null;
        }
        return Path.GetFullPath(contentDir);
    }

    private static int Report(ShareResult result, TextWriter output, TextWriter errors)
    {
        (result.Done ? output : errors).WriteLine(result.Done ? result.Message : "error: " + result.Message);
        return result.Done ? Program.Done : Program.BadInput;
    }
}
