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

    /// <summary>The content folder a tool works in (<see cref="ContentFolder.Resolve"/>) as a full path; null, with the error printed, when there is none.</summary>
    public static string? ContentFolderFor(string? given, string? level, TextWriter errors)
    {
        if (ContentFolder.Resolve(given, level, out var problem) is { } contentDir)
            return Path.GetFullPath(contentDir);
        errors.WriteLine("error: " + problem);
        return null;
    }

    private static int Report(ShareResult result, TextWriter output, TextWriter errors)
    {
        (result.Done ? output : errors).WriteLine(result.Done ? result.Message : "error: " + result.Message);
        return result.Done ? Program.Done : Program.BadInput;
    }
}
