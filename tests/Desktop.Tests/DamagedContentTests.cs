/*
 * Damages a copy of the shipped content in one place or several and checks how far the harm
 * spreads, both when the game runs headless and when the content is validated. The constructor
 * makes a fresh copy for each test case; helpers then add a broken level file or edit the level
 * list before the program or CourseCommands.Validate is called on it. Both are called without
 * starting a separate process.
 */
using System.Text.Json.Nodes;

namespace Pinfall.Desktop.Tests;

/// <summary>The shipped game with a file damaged: a level stops only itself, anything else stops the program and says everything.</summary>
public sealed class DamagedContentTests : IDisposable
{
    /// <summary>
    /// Well-formed JSON with a component type that does not exist, so it fails when types are
    /// looked up and not when the text is parsed.
    /// </summary>
    private const string Broken = """{"templates": [{"name": "broken", "components": [{"type": "NoSuchComponent"}]}]}""";

    private readonly TempFolder _dir = new("damaged");
    private readonly string _content;

    public DamagedContentTests()
    {
        _content = Path.Combine(_dir.Path, "content");
        var shipped = ShippedContent.Folder;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ALevelFileThatDoesNotLoadIsSkippedHeadlessAndTheNextLevelIsPlayed()
    {
        // The level pushed to second place is the one the run should reach after the skip.
        var first = ListBrokenLevelFirst();

        var (exit, output, errors) = Run("--headless --frames 300");

        Assert.True(exit == 0, errors);
        Assert.Contains("level 01: skipped, levels/broken.json does not load", output);
        // The space after the name keeps a longer name with the same beginning from matching.
        Assert.Contains($"summary: level={first} ", output);
    }

    [Fact]
    public void ADamagedAssetOrSceneStopsTheProgramListingEveryErrorOfTheFolder()
    {
        // A broken level alone would only be skipped; here it must be reported along with the
        // asset and scene errors, which shows that loading does not stop at the first problem.
        ListBrokenLevelFirst();
        File.WriteAllText(Path.Combine(_content, "assets", "extra.json"), """{"assets": [{"type": "FloatValue", "name": "X", "initialValue": "much"}]}""");
        var scene = Path.Combine(_content, "scenes", "Main.json");
        // If the scene no longer held this exact text, nothing would be replaced and the
        // 'NoSuchReport' assertion below would fail.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"type\": \"RunReport\"", "\"type\": \"NoSuchReport\"", StringComparison.Ordinal));

        var (exit, output, errors) = Run("--headless --frames 300");

        Assert.Equal(1, exit);
        Assert.Contains("assets/extra.json:1: asset 'X': FloatValue.initialValue: expected a number", errors);
        Assert.Contains("scenes/Main.json:", errors);
        Assert.Contains("unknown type 'NoSuchReport'", errors);
        Assert.Contains("levels/broken.json:1: broken: type: unknown type 'NoSuchComponent'", errors);
        Assert.DoesNotContain("headless:", output);
    }

    [Fact]
    public void ValidateListsADamagedLevelFile()
    {
        ListBrokenLevelFirst();
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = CourseCommands.Validate(CommandLine.Parse(["--validate", "--content", _content]), output, errors);

        Assert.Equal(1, exit);
        Assert.Contains("levels/broken.json:1: broken: type: unknown type 'NoSuchComponent'", errors.ToString());
    }

    /// <summary>
    /// A null file means that none is written, so the listed level has no file at all. In the
    /// second row the file exists, but its template is named "phantom" and not "ghost".
    /// </summary>
    [Theory]
    [InlineData(null, "LevelSet: level 'ghost': there is no file levels/ghost.json")]
    [InlineData("""{"templates": [{"name": "phantom"}]}""", "LevelSet: level 'ghost': levels/ghost.json holds no template named 'ghost'")]
    public void ValidateListsALevelOfTheListThatCannotBeRead(string? file, string problem)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_content, "levels", "ghost.json"), file);
        EditLevelList(list => list.Add("ghost"));
        var errors = new StringWriter();

        var exit = CourseCommands.Validate(CommandLine.Parse(["--validate", "--content", _content]), new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Contains("error: " + problem, errors.ToString());
    }

    /// <summary>Adds a damaged level file and puts it first in the level list; returns the name of the level that was first.</summary>
    private string ListBrokenLevelFirst()
    {
        File.WriteAllText(Path.Combine(_content, "levels", "broken.json"), Broken);
        var first = "";
        EditLevelList(list =>
        {
            // Read before the insert, which moves this entry to index 1.
            first = (string)list[0]!;
            list.Insert(0, "broken");
        });
        return first;
    }

    private void EditLevelList(Action<JsonArray> edit)
    {
        var file = Path.Combine(_content, "assets", "levels.json");
        var doc = JsonNode.Parse(File.ReadAllText(file))!;
        // Single throws unless exactly one asset is named LevelSet. The callback changes the array
        // inside the parsed document, so writing the document back saves the edit.
        edit(doc["assets"]!.AsArray().Single(a => (string?)a!["name"] == "LevelSet")!["levels"]!.AsArray());
        File.WriteAllText(file, doc.ToJsonString());
    }

    /// <summary>
    /// The data folder also lies in the temporary folder, beside the content copy, so each test
    /// case starts with its own.
    /// </summary>
    private ProgramRun Run(string flags) => ProgramRun.InProcess(flags, "--content", _content, "--data-dir", Path.Combine(_dir.Path, "data"));
}
