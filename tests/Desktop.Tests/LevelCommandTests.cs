/*
 * Calls LevelCommands and CommandLine directly in the test process, so results come back as exit
 * codes, as text caught in two StringWriters, or as an exception. Content comes from the shipped
 * folder and is only read; whatever a test writes goes below its own temporary folder. xUnit
 * builds a new instance of the class for each test case, so no case sees another's files.
 */
using System.Text.Json.Nodes;

namespace Pinfall.Desktop.Tests;

/// <summary>--check-level, --export-level and --import-level as the program runs them.</summary>
public sealed class LevelCommandTests : IDisposable
{
    private readonly TempFolder _folder = new("levelcommands");

    private string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void CheckLevelPassesAShippedLevelAndFailsACopyOfItThatTheBotCannotWin()
    {
        // The same level with every pin taken away, as a level of its own outside the content: nothing to score.
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "level01.json")))!;
        // This is a live view into the document, so removing entries here changes what
        // ToJsonString writes below. It relies on the first template of level01 holding the pins
        // as direct children.
        var children = document["templates"]![0]!["children"]!.AsArray();
        // ToList takes a snapshot first, because removing from the array while enumerating it
        // would throw.
        foreach (var pin in children.Where(c => (string?)c!["template"] == "Pin").ToList())
            children.Remove(pin);
        // The copy keeps the file name level01.json, and its output is expected to start with
        // "level01:" just as the shipped level's does.
        var copy = Path.Combine(Dir, "levels", "level01.json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllText(copy, document.ToJsonString());

        // The first call names a level of the content, the second passes a file path; Check
        // accepts both forms.
        var (shipped, shippedTable, _) = Check("level01");
        var (pinless, pinlessTable, _) = Check(copy);

        Assert.Equal(Program.Done, shipped);
        Assert.StartsWith("level01: bot: win ", shippedTable);
        Assert.Contains("no input: fail", shippedTable);
        Assert.Equal(8, shippedTable.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(Program.BadInput, pinless);
        Assert.StartsWith("level01: bot: fail 0 <= 5 · no input: fail · careless: 0 of 5 win", pinlessTable);
        Assert.Contains("level01: the bot cannot win this level", pinlessTable);
    }

    /// <summary>
    /// Three different refusals: a well-formed name that matches nothing, a relative path, and a
    /// name starting with a dot. Each has its own message, so the exit code alone would not tell
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData("nosuchlevel", "there is no level 'nosuchlevel'")]
    [InlineData("../x", "is not a level document")]
    [InlineData(".hidden", "cannot be a level's name")]
    public void CheckLevelRefusesWhatIsNoLevel(string given, string expected)
    {
        var (code, _, errors) = Check(given);

        Assert.Equal(Program.BadInput, code);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void TheLevelFlagsAreReadWithTheirValues()
    {
        Assert.Equal(("mine", "out.pinlevel"), CommandLine.Parse(["--export-level", "mine", "out.pinlevel"]).ExportLevel);
        Assert.Equal("in.pinlevel", CommandLine.Parse(["--import-level", "in.pinlevel"]).ImportLevel);
        Assert.Equal("level03", CommandLine.Parse(["--check-level", "level03", "--data-dir", "d"]).CheckLevel);
        // The flag takes two values, a level and a target file; with only the first given, parsing
        // throws instead of leaving the file empty.
        Assert.Contains("--export-level needs a value", Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--export-level", "mine"])).Message);
    }

    [Fact]
    public void ImportingWhatIsNoSharedLevelExitsWithBadInputAndWritesNothing()
    {
        var file = Path.Combine(Dir, "notes.pinlevel");
        // Valid JSON on purpose: the refusal must come from the missing field, not from a parse
        // error.
        File.WriteAllText(file, "{\"hello\": 1}");
        var data = Path.Combine(Dir, "data");
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = LevelCommands.Import(new ProgramOptions { ContentDir = Content, DataDir = data, ImportLevel = file }, output, errors);

        Assert.Equal(Program.BadInput, code);
        Assert.Equal("error: Not imported: notes.pinlevel is not a shared level (no \"pinfallLevel\" field).", errors.ToString().Trim());
        // The test never creates this folder, so its absence shows that the import stopped before
        // writing anything.
        Assert.False(Directory.Exists(data));
    }

    private (int Code, string Output, string Errors) Check(string level)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = LevelCommands.Check(new ProgramOptions { ContentDir = Content, DataDir = Path.Combine(Dir, "data"), CheckLevel = level }, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string Content => ShippedContent.Folder;
}
