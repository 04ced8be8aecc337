/*
 * Runs the content validator over small folders written to disk and checks its exit code,
 * messages, line numbers and their order. Each test puts files in place with Write and then calls
 * Run, which prints and returns a code, or Validate, which returns the errors as objects with
 * line, field and object path. The folder belongs to the test instance and is disposed with it.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public sealed class ValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases of a theory do
    /// not see one another's files.
    /// </summary>
    private readonly TempFolder _dir = new("content");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Takes a path relative to the test folder, creates missing parent folders and overwrites an
    /// existing file, which lets a test change a setting and validate again.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void EveryErrorOfEveryFileIsPrintedAndTheCommandFails()
    {
        Write("assets/core.json", """{"assets": [{"type": "EventChannel", "name": "OnWin"}]}""");
        Write("templates/ball.json", """{"templates": [{"name": "Ball", "components": [{"type": "Receiver", "tally": "many"}]}]}""");
        // The channel name is misspelt: the asset is OnWin. The response targets Ball, whose own
        // Receiver has a bad value.
        Write("scenes/Main.json", """
            {"objects": [{"name": "Managers", "components": [
              {"type": "EventChannelListener", "channel": {"asset": "OnWn"}, "response": [{"target": {"template": "Ball", "component": "Receiver"}, "method": "Ping"}]}
            ]}]}
            """);
        Write("settings/layers.json", """{"layers": ["Default", "Ball"], "matrix": {"Ball": ["Default"]}}""");
        Write("settings/input.json", """{"multiTouch": fals}""");
        Write("shaders/lit.frag", "void main() {}");

        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentValidator.Run(_dir.Path, output, errors);

        Assert.Equal(1, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three faults in three files give three lines: one failure does not stop the others from
        // being checked. The listener's target adds no fourth, because Ball still counts as a
        // known template in spite of its bad tally.
        Assert.Equal(3, lines.Length);
        Assert.Equal($"error: {_dir.Path}/templates/ball.json:1: Ball: Receiver.tally: expected a whole number, found the string \"many\"", lines[0]);
        Assert.Equal($"error: {_dir.Path}/scenes/Main.json:2: Managers: EventChannelListener.channel: no asset named 'OnWn'", lines[1]);
        Assert.StartsWith($"error: {_dir.Path}/settings/input.json:1: malformed JSON", lines[2]);
        // The summary goes to the normal output, while the faults themselves go to the error
        // writer.
        Assert.StartsWith("content has 3 errors", output.ToString());
    }

    /// <summary>
    /// A run that found nothing to check must not pass as a success, or a mistyped path would look
    /// like valid content.
    /// </summary>
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("a file", "is a file, not a content folder")]
    [InlineData("settings only", "no content documents: no JSON files under assets/, templates/, levels/, scenes/")]
    [InlineData("no JSON", "no content documents")]
    public void AFolderWithNothingToCheckIsAnError(string given, string problem)
    {
        var path = _dir.Path;
        // Each case differs in one respect: the path is absent, names a file, holds settings but
        // no documents, or has a content folder whose one file is not .json although its text is
        // valid JSON.
        switch (given)
        {
            case "missing":
                path = Path.Combine(_dir.Path, "missing");
                break;
            case "a file":
                Write("content.json", "{}");
                path = Path.Combine(_dir.Path, "content.json");
                break;
            case "settings only":
                Write("settings/physics.json", "{}");
                break;
            case "no JSON":
                Write("levels/notes.txt", "{}");
                break;
        }
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ContentValidator.Run(path, output, errors);

        Assert.Equal(1, code);
        Assert.Contains(problem, errors.ToString());
        Assert.DoesNotContain("content ok", output.ToString());
    }

    /// <summary>
    /// Public and nested, so its reflection name contains a '+' that content has to spell with a
    /// dot.
    /// </summary>
    public sealed class MaskHolder : Component
    {
        public LayerMask mask;
    }

    [Fact]
    public void LayerNamesComeFromTheFoldersPhysicsSettings()
    {
        Write("settings/physics.json", """{"layers": {"0": "Default", "20": "Custom"}}""");
        // The short name in the literal is a placeholder, replaced by the full type name with '+'
        // turned into '.'. The mask names the layer Custom, which is declared in this folder's
        // physics.json.
        Write("scenes/Main.json", """{"objects": [{"name": "M", "components": [{"type": "ValidatorTests.MaskHolder", "mask": ["Custom"]}]}]}""".Replace("ValidatorTests.MaskHolder", typeof(MaskHolder).FullName!.Replace('+', '.')));
        var errors = new StringWriter();
        Assert.Equal(0, ContentValidator.Run(_dir.Path, new StringWriter(), errors));
        Assert.Equal("", errors.ToString());

        // Layer number 40 is refused. Rewriting the file also removes Custom, so the check below
        // asks just that physics.json is named. The shared writer was still empty after the first
        // run, so its text comes from the second.
        Write("settings/physics.json", """{"layers": {"40": "Far"}}""");
        Assert.Equal(1, ContentValidator.Run(_dir.Path, new StringWriter(), errors));
        Assert.Contains("physics.json", errors.ToString());
    }

    /// <summary>
    /// Each row has its own first fault plus the bad layer; the body adds a bad tag and a bad
    /// component. The path is the object's name where it is readable text, otherwise the template's
    /// name, otherwise "?".
    /// </summary>
    [Theory]
    [InlineData("""{"name": 5, "layer": 99}""", "?", "name")]
    [InlineData("""{"name": "a/b", "layer": 99}""", "a/b", "name")]
    [InlineData("""{"name": "Box", "colour": 1, "layer": 99}""", "Box", "colour")]
    [InlineData("""{"template": "Missing", "layer": 99}""", "Missing", "template")]
    [InlineData("""{"template": 7, "layer": 99}""", "?", "template")]
    [InlineData("""{"template": "Missing", "name": "Pin 3", "layer": 99}""", "Pin 3", "template")]
    public void EveryFaultOfAnObjectIsReportedNotOnlyItsFirst(string entry, string path, string firstField)
    {
        Write("scenes/Main.json", "{\"objects\": [\n" + entry.Replace("}", ", \"tag\": 3, \"addComponents\": [{\"type\": \"Receiver\", \"tally\": \"x\"}]}", StringComparison.Ordinal) + "\n]}");

        var errors = ContentValidator.Validate(_dir.Path, out _);

        Assert.All(errors, e => Assert.Equal(2, e.Line));
        // The fault listed first must be the row's own. Indexing also fails on an empty list,
        // which the All checks would let through.
        Assert.Equal(firstField, errors[0].Field);
        Assert.All(errors, e => Assert.StartsWith(path, e.ObjectPath, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Field == "layer" && e.Message.Contains("found the number 99", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Field == "tag");
        // The bad component may be reported by its field or by the addComponents entry as a whole;
        // either one shows that checking went on that far.
        Assert.Contains(errors, e => e.Field == "Receiver.tally" || e.Field == "addComponents");
    }

    [Fact]
    public void AnAssetWithABadNameStillHasItsFieldsChecked()
    {
        // The third line repeats a name and the fourth has none; both also give text where a
        // number belongs.
        Write("assets/a.json", """
            {"assets": [
              {"type": "FloatValue", "name": "Speed"},
              {"type": "FloatValue", "name": "Speed", "initialValue": "fast"},
              {"type": "FloatValue", "initialValue": "slow"}
            ]}
            """);

        var errors = ContentValidator.Validate(_dir.Path, out _);

        // Errors come in line order with the name before the value, so a bad name does not hide
        // the bad value beside it.
        Assert.Equal(
            [(3, "name"), (3, "FloatValue.initialValue"), (4, "name"), (4, "FloatValue.initialValue")],
            errors.Select(e => (e.Line, e.Field)));
    }

    [Theory]
    [InlineData("{\n  \"gravity\": [0, -9.81, 0],\n  \"fallDepth\": 50 x\n}", 3, "malformed JSON")]
    [InlineData("{\n  \"gravity\": [0, -9.81, 0],\n  \"fallDepth\": 50,\n}", 4, "a comma after the last item")]
    [InlineData("{\n  \"fallDepth\": 50,\n  \"gravity\": [0, -9.81]\n}", 3, "gravity must be an array of three numbers")]
    [InlineData("{\n  \"gravity\": [0, \"down\", 0]\n}", 2, "gravity[1] must be a finite number")]
    [InlineData("{\n  \"layers\": {\n    \"0\": \"Default\",\n    \"4\": \"\"\n  }\n}", 4, "layers.4 must be a non-empty name")]
    [InlineData("{\n  \"layers\": {\n    \"0\": \"Default\",\n    \"77\": \"Far\"\n  }\n}", 4, "'77' is not a layer number")]
    [InlineData("{\n  \"layers\": {\"0\": \"Default\"},\n  \"ignoreCollisions\": [\n    [\"Default\", \"Default\"],\n    [\"Default\", \"Nope\"]\n  ]\n}", 5, "unknown layer 'Nope'")]
    [InlineData("{\n  \"fallDepth\": 50,\n  \"bogus\": 1\n}", 3, "unknown setting 'bogus'")]
    [InlineData("[1]", 1, "expected an object at the top")]
    public void AFaultInTheSettingsIsReportedOnceAtItsLine(string physics, int line, string message)
    {
        Write("settings/physics.json", physics);
        // A valid scene keeps the folder from failing for lack of documents, so the settings fault
        // is the sole error.
        Write("scenes/Main.json", """{"objects": [{"name": "M"}]}""");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(1, ContentValidator.Run(_dir.Path, output, errors));

        var printed = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {_dir.Path}/settings/physics.json:{line}: ", printed, StringComparison.Ordinal);
        Assert.Contains(message, printed, StringComparison.Ordinal);
        // Splitting on the file name gives one piece more than its occurrences, so this demands a
        // single mention: the message must not repeat the path that its prefix gives.
        Assert.Equal(1, printed.Split("physics.json").Length - 1);
    }
}
