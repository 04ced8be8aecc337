/*
 * Feeds broken content files to ContentLoader and checks the errors it reports. Most cases start
 * from one valid file, Base, and swap a single piece of text, so the one error found must come
 * from that swap; a separate test proves that Base itself loads. Other tests cover several errors
 * in one file, templates that contain each other, malformed JSON and overlong values. A file with
 * an error must leave the world without assets, templates or objects from it.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>Each bad input gives one clear error naming the file, the line, the object path and the field.</summary>
public class BadInputTests
{
    private const string Base = """
        {
          "assets": [
            {"type": "FloatValue", "name": "Score"},
            {"type": "EventChannel", "name": "OnWin"}
          ],
          "templates": [
            {"name": "Pin", "components": [{"type": "Receiver"}]}
          ],
          "objects": [
            {
              "name": "Root",
              "components": [
                {"type": "Receiver", "tally": 1},
                {"type": "Everything", "count": 1, "onSomething": [{"target": {"ref": "Root", "component": "Receiver"}, "method": "Count", "arg": 2}]}
              ],
              "children": [{"name": "Child"}, {"name": "Twin"}, {"name": "Twin"}]
            }
          ]
        }
        """;

    /// <summary>Name, text to replace, replacement, text on the line the error names, object path, field, message.</summary>
    public static TheoryData<string, string, string, string, string, string, string> Cases => new()
    {
        { "unknown type", "\"Everything\", \"count\"", "\"Everythin\", \"count\"", "Everythin", "Root", "type", "unknown type 'Everythin'" },
        { "not a component type", "\"Everything\", \"count\"", "\"FloatValue\", \"count\"", "\"FloatValue\", \"count\"", "Root", "type", "FloatValue is not a component type" },
        { "unknown field", "\"tally\": 1", "\"taly\": 1", "taly", "Root", "Receiver.taly", "Receiver has no field 'taly'" },
        { "wrong kind", "\"count\": 1", "\"count\": \"one\"", "\"one\"", "Root", "Everything.count", "expected a whole number, found the string \"one\"" },
        { "number out of range", "\"count\": 1", "\"count\": 1, \"small\": 256", "256", "Root", "Everything.small", "256 is out of range (0 to 255)" },
        { "vector too short", "\"count\": 1", "\"count\": 1, \"v3\": [1, 2]", "[1, 2]", "Root", "Everything.v3", "expected 3 numbers, found 2" },
        { "wrong kind in a list", "\"count\": 1", "\"count\": 1, \"numbers\": [1, \"x\"]", "\"x\"", "Root", "Everything.numbers[1]", "expected a whole number, found the string \"x\"" },
        { "wrong kind in plain data", "\"count\": 1", "\"count\": 1, \"stats\": {\"level\": true}", "\"level\"", "Root", "Everything.stats.level", "expected a whole number, found true" },
        { "unknown field in plain data", "\"count\": 1", "\"count\": 1, \"stats\": {\"lvl\": 1}", "\"lvl\"", "Root", "Everything.stats.lvl", "Stats has no field 'lvl'" },
        { "unknown enum name", "\"count\": 1", "\"count\": 1, \"mood\": \"Happy\"", "Happy", "Root", "Everything.mood", "'Happy' is not a Mood: expected one of Calm, Angry, Sleepy" },
        { "bad colour", "\"count\": 1", "\"count\": 1, \"colour\": \"#12345\"", "#12345", "Root", "Everything.colour", "expected a colour as \"#RRGGBB\"" },
        { "zero rotation", "\"count\": 1", "\"count\": 1, \"rotation\": [0, 0, 0, 0]", "\"rotation\"", "Root", "Everything.rotation", "a rotation cannot have zero length" },
        { "dangling object reference", "\"count\": 1", "\"count\": 1, \"other\": {\"ref\": \"Root/Kid\"}", "Root/Kid", "Root", "Everything.other", "the path 'Root/Kid' leads nowhere: no object named 'Kid' under 'Root'" },
        { "dangling asset reference", "\"count\": 1", "\"count\": 1, \"score\": {\"asset\": \"Scor\"}", "\"Scor\"", "Root", "Everything.score", "no asset named 'Scor'" },
        { "dangling template reference", "\"count\": 1", "\"count\": 1, \"template\": {\"template\": \"Ball\"}", "Ball", "Root", "Everything.template", "no template named 'Ball'" },
        { "asset of the wrong type", "\"count\": 1", "\"count\": 1, \"score\": {\"asset\": \"OnWin\"}", "{\"asset\": \"OnWin\"}", "Root", "Everything.score", "the asset 'OnWin' is an EventChannel; the field needs a FloatValue" },
        { "object without the component", "\"count\": 1", "\"count\": 1, \"sibling\": {\"ref\": \"Root/Child\"}", "Root/Child", "Root", "Everything.sibling", "'Root/Child' has no component of type Everything" },
        { "ambiguous path", "\"count\": 1", "\"count\": 1, \"other\": {\"ref\": \"Root/Twin\"}", "Root/Twin", "Root", "Everything.other", "the path 'Root/Twin' is ambiguous: 2 objects named 'Twin' under 'Root'; write 'Twin[0]' to 'Twin[1]'" },
        { "not a reference", "\"count\": 1", "\"count\": 1, \"other\": \"Root/Child\"", "Root/Child", "Root", "Everything.other", "expected a reference" },
        { "unknown operation", "\"Count\", \"arg\": 2", "\"Cout\", \"arg\": 2", "Cout", "Root", "Everything.onSomething[0].method", "Receiver has no public operation 'Cout'" },
        { "wrong argument type", "\"arg\": 2", "\"arg\": \"two\"", "\"two\"", "Root", "Everything.onSomething[0].arg", "Receiver.Count does not take an argument of type String" },
        { "missing argument", ", \"arg\": 2", "", "\"Count\"", "Root", "Everything.onSomething[0].method", "Receiver.Count takes an argument but the handler gives none" },
        { "handler without method", "\"method\": \"Count\", ", "", "onSomething", "Root", "Everything.onSomething[0]", "a handler needs a \"method\"" },
        { "duplicate asset names", "\"EventChannel\", \"name\": \"OnWin\"", "\"EventChannel\", \"name\": \"Score\"", "\"EventChannel\", \"name\": \"Score\"", "asset 'Score'", "name", "duplicate asset name 'Score' (first in bad.json:3)" },
        { "template that contains itself", "\"components\": [{\"type\": \"Receiver\"}]}", "\"children\": [{\"template\": \"Pin\"}]}", "{\"template\": \"Pin\"}", "Pin/Pin", "template", "the template 'Pin' contains itself (Pin → Pin)" },
        { "unknown template instance", "{\"name\": \"Child\"}", "{\"template\": \"Pinn\"}", "Pinn", "Root/Pinn", "template", "no template named 'Pinn'" },
        { "override of a missing component", "{\"name\": \"Child\"}", "{\"template\": \"Pin\", \"components\": [{\"type\": \"Everything\"}]}", "\"Pin\", \"components\": [{\"type\": \"Everything\"}]", "Root/Pin", "components", "the template 'Pin' has no Everything component to override" },
        { "transform not first", "{\"type\": \"Receiver\", \"tally\": 1},", "{\"type\": \"Receiver\", \"tally\": 1}, {\"type\": \"Transform\"},", "\"Transform\"", "Root", "type", "the transform must be the first component" },
        { "layer out of range", "\"name\": \"Root\",", "\"name\": \"Root\", \"layer\": 40,", "40", "Root", "layer", "expected a layer number from 0 to 31, found the number 40" },
        { "name with a slash", "{\"name\": \"Child\"}", "{\"name\": \"A/B\"}", "A/B", "Root/A/B", "name", "an object name cannot contain '/'" },
        { "unknown object key", "{\"name\": \"Child\"}", "{\"name\": \"Child\", \"colour\": 1}", "\"colour\"", "Root/Child", "colour", "an object has no key \"colour\"" },
        { "unknown section", "\"objects\": [", "\"object\": [", "\"object\"", "", "", "unknown section \"object\" (expected assets, templates or objects)" },
        { "malformed JSON", "\"tally\": 1}", "\"tally\": 1,}", "\"tally\": 1,}", "", "", "malformed JSON" },
        { "truncated JSON", "\"Child\"}, {\"name\": \"Twin\"}, {\"name\": \"Twin\"}]\n    }\n  ]\n}", "\"Chi", "\"Chi", "", "", "malformed JSON" },
        { "duplicate key", "\"tally\": 1", "\"tally\": 1, \"tally\": 2", "\"tally\": 1, \"tally\": 2", "", "", "malformed JSON: the key \"tally\" appears twice in one object" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInputGivesOneErrorNamingFileLinePathAndField(string name, string find, string replace, string lineText, string path, string field, string message)
    {
        // Without this check, a case whose search text no longer occurs in Base would load an
        // unchanged, valid file, and the failure would point at the loader instead of the case.
        Assert.Contains(find, Base);
        // Replace changes each occurrence, so the search text has to be specific enough to hit
        // only the intended place.
        var text = Base.Replace(find, replace, StringComparison.Ordinal);
        using var host = new HeadlessHost();

        var result = new ContentLoader(host.World).LoadText("bad.json", text);

        // Exactly one error is allowed, so a mistake must not set off follow-up errors, for
        // instance about references to something that failed to load.
        var error = Assert.Single(result.Errors);
        var expectedLine = text.Split('\n').ToList().FindIndex(l => l.Contains(lineText, StringComparison.Ordinal)) + 1;
        // FindIndex gives -1 when nothing matches, which becomes 0 here, so a mistake in the table
        // is told apart from a wrong line in the error.
        Assert.True(expectedLine > 0, $"{name}: the case's line text is not in the file");
        // Comparing one tuple shows all four values together when a case fails.
        Assert.Equal(("bad.json", expectedLine, path, field), (error.File, error.Line, error.ObjectPath, error.Field));
        // Only part of the message is required, so the loader may add detail around it.
        Assert.Contains(message, error.Message);
        // The printed form begins with file and line, so a reader of the log can go straight to
        // the place.
        Assert.StartsWith($"bad.json:{expectedLine}: ", error.ToString());
        // The sections the case did not touch are valid, yet nothing from them may stay behind: a
        // file is loaded whole or not at all.
        Assert.Empty(host.World.Assets);
        Assert.Empty(host.World.Templates);
        Assert.Empty(host.World.Roots);
    }

    /// <summary>
    /// Guards the table above: if Base had an error of its own, the cases would be checking the
    /// wrong thing.
    /// </summary>
    [Fact]
    public void TheBaseOfTheTableLoads()
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("good.json", Base);
        // The joined errors become the failure message, so a broken Base explains itself.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
    }

    [Fact]
    public void EveryErrorOfAFileIsReportedAndNothingIsLoaded()
    {
        var text = Base.Replace("\"tally\": 1", "\"tally\": \"x\"").Replace("\"count\": 1", "\"count\": 1, \"other\": {\"ref\": \"Nowhere\"}");
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("two.json", text);
        // The list is compared in order, so errors must come in the order in which they stand in
        // the file.
        Assert.Equal(["Receiver.tally", "Everything.other"], result.Errors.Select(e => e.Field));
        Assert.Empty(host.World.Assets);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void TemplatesThatContainEachOtherAreRejected()
    {
        // Neither template names itself, so the loop only shows when the children are followed
        // from one template to the next.
        const string text = """
            {"templates": [
              {"name": "A", "children": [{"template": "B"}]},
              {"name": "B", "children": [{"template": "A"}]}
            ]}
            """;
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("loop.json", text);
        // The message spells out the whole way round, A → B → A. Contains is used and not Single,
        // as the loop may also be reported starting from B.
        Assert.Contains(result.Errors, e => e.Message.Contains("the template 'A' contains itself (A → B → A)", StringComparison.Ordinal));
        Assert.Empty(host.World.Templates);
    }

    [Theory]
    [InlineData("{\"objects\": [\n  {\"name\": \"A\"},\n]}", 3, "a comma after the last item")]
    [InlineData("{\"objects\": [\n  {\"name\": \"A\"}", 2, "the file ends before every object and array is closed")]
    [InlineData("{\"objects\": [\n  {\"name\": \"A", 2, "the file ends inside a string")]
    [InlineData("   \n", 2, "the file holds no JSON value")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"layer\": -", 1, "the file ends in the middle of a value")]
    [InlineData("{\"objects\": [{\"name\": \"\\uD800\"}]}", 1, "half of a character")]
    [InlineData("{\"objects\": [trUe\n, 1]}", 1, "'trUe\\n, 1]}' is an inval")]
    public void MalformedJsonIsExplainedOnOneLine(string text, int line, string message)
    {
        using var host = new HeadlessHost();

        // The errors are taken from the result of the load, so the test does not depend on the
        // world's log.
        var error = Assert.Single(new ContentLoader(host.World) { LogErrors = false }.LoadText("bad.json", text).Errors);

        Assert.Equal(line, error.Line);
        Assert.StartsWith("malformed JSON: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // In the trUe case the quoted piece of the file contains a line break. It has to appear as
        // a backslash and an n, or one error would spread over two lines.
        Assert.DoesNotContain('\n', error.ToString());
    }

    [Fact]
    public void AHugeValueInAMessageIsShortened()
    {
        // The overlong value is a type name, which the unknown type message quotes, so the message
        // would grow with it if it were not cut.
        var name = new string('x', 100_000);
        using var host = new HeadlessHost();

        // With two dollar signs, single braces are plain JSON text and only the doubled ones
        // insert the name.
        var error = Assert.Single(new ContentLoader(host.World) { LogErrors = false }.LoadText("big.json", $$"""{"assets": [{"type": "{{name}}", "name": "A"}]}""").Errors);

        // The upper bound lets the message run up to 60 characters over the limit. The lower one
        // makes sure that a useful part of the value is still shown.
        Assert.InRange(error.Message.Length, 100, ContentError.MaxMessageLength + 60);
        Assert.StartsWith("unknown type 'xxx", error.Message, StringComparison.Ordinal);
        // The reader must be told that the value was cut; otherwise the shortened name could be
        // taken for what the file says.
        Assert.Contains("characters left out", error.Message, StringComparison.Ordinal);
    }
}
