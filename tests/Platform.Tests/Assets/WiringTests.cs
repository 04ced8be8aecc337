/*
 * Checks which operations an authored handler may name, using a small content folder on disk. The
 * constructor writes the shared assets into a temporary folder, and each theory adds a scene whose
 * listener carries the handler under test. Refused handlers have to fail in both ContentLoader and
 * ContentValidator with the same message, while permitted ones have to load without errors. The
 * last two tests need no folder: one loads text that names a type marked NotAuthored, the other
 * wires an operation from code.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Assets;

/// <summary>A component only the program makes (it says where files are read from).</summary>
[NotAuthored]
public sealed class FolderRedirect : Component
{
    public string root = "";
}

/// <summary>
/// Authored handlers reach only the operations marked [Wired]: the channels' raises, the shared values'
/// setters and the behaviours' wired operations. Nothing that names a file, adds to a list or changes what
/// an asset is read from can be wired, and a type only the program makes cannot be written at all.
/// </summary>
public sealed class WiringTests : IDisposable
{
    /// <summary>
    /// The names here are the ones that the handlers below refer to, and the listener in Scene
    /// needs OnWin.
    /// </summary>
    private const string Assets = """
        {"assets": [
          {"type": "Texture2D", "name": "Art", "file": "dot.png"},
          {"type": "AudioClip", "name": "Knock", "synth": "Knock"},
          {"type": "ObjectList", "name": "Levels"},
          {"type": "FloatValue", "name": "Speed", "initialValue": 2.5},
          {"type": "EventChannel", "name": "OnWin"}
        ]}
        """;

    /// <summary>
    /// xUnit builds the class anew for each test case, so each has its own folder and Dispose can
    /// delete it whole.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pinfall-wiring-").FullName;

    public WiringTests()
    {
        // The file that Art names exists but has no bytes, which is enough for the permitted
        // handlers to load without errors.
        File.WriteAllBytes(Path.Combine(_dir, "dot.png"), []);
        Directory.CreateDirectory(Path.Combine(_dir, "assets"));
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "assets", "core.json"), Assets);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Scene(string handler) => $$"""
        {"objects": [{"name": "Wiring", "components": [
          {"type": "EventChannelListener", "channel": {"asset": "OnWin"}, "response": [{{handler}}]}
        ]}]}
        """;

    /// <summary>
    /// The second value is the operation as the message names it; SharedList`1 is the runtime's
    /// name for a generic type with one parameter.
    /// </summary>
    [Theory]
    [InlineData("""{"target": {"asset": "Art"}, "method": "set_File", "arg": "/etc/passwd"}""", "Texture2D.set_File")]
    [InlineData("""{"target": {"asset": "Knock"}, "method": "set_File", "arg": "/dev/zero"}""", "AudioClip.set_File")]
    [InlineData("""{"target": {"asset": "Levels"}, "method": "Add", "arg": {"ref": "Wiring"}}""", "SharedList`1.Add")]
    [InlineData("""{"target": {"asset": "Levels"}, "method": "Clear"}""", "SharedList`1.Clear")]
    [InlineData("""{"target": {"ref": "Wiring"}, "method": "AddComponent", "arg": "x"}""", "SceneObject.AddComponent")]
    public void AHandlerOfAnOperationNotMeantToBeWiredIsRefusedByTheLoaderAndTheValidator(string handler, string operation)
    {
        File.WriteAllText(Path.Combine(_dir, "scenes", "Main.json"), Scene(handler));
        using var host = new HeadlessHost(new WorldOptions { ContentDir = _dir });

        var load = new ContentLoader(host.World) { LogErrors = false }.LoadFolder(_dir);
        var validated = ContentValidator.Validate(_dir, out _);

        // Single asks for exactly one error from each side, so a follow-on error caused by the
        // refusal would fail too.
        foreach (var errors in new[] { load.Errors, validated })
        {
            var error = Assert.Single(errors);
            Assert.EndsWith("scenes/Main.json", error.File, StringComparison.Ordinal);
            Assert.Contains($"{operation} {AuthoredEventHandler.NotWired}", error.Message, StringComparison.Ordinal);
        }
        // The assets file has no fault of its own, yet one refused handler in the scene leaves the
        // world without assets.
        Assert.Empty(host.World.Assets);
    }

    /// <summary>
    /// A property is wired through its accessor, so set_Value assigns the Value of Speed.
    /// </summary>
    [Theory]
    [InlineData("""{"target": {"asset": "Speed"}, "method": "set_Value", "arg": 4.0}""")]
    [InlineData("""{"target": {"asset": "OnWin"}, "method": "Raise"}""")]
    [InlineData("""{"target": {"ref": "Wiring"}, "method": "SetActive", "arg": false}""")]
    public void TheChannelsTheValuesAndTheObjectsAreWired(string handler)
    {
        File.WriteAllText(Path.Combine(_dir, "scenes", "Main.json"), Scene(handler));
        using var host = new HeadlessHost(new WorldOptions { ContentDir = _dir });

        var load = new ContentLoader(host.World) { LogErrors = false }.LoadFolder(_dir);

        Assert.True(load.Succeeded, string.Join("\n", load.Errors));
    }

    [Fact]
    public void ATypeOnlyTheProgramMakesCannotBeWritten()
    {
        using var host = new HeadlessHost();

        var result = new ContentLoader(host.World) { LogErrors = false }.LoadText("levels/mine.json",
            """{"templates": [{"name": "mine", "components": [{"type": "FolderRedirect", "root": "/etc"}]}]}""");

        var error = Assert.Single(result.Errors);
        // The error points at the type entry, not at the root field written beside it.
        Assert.Equal("type", error.Field);
        Assert.Contains("FolderRedirect is made by the game alone", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CodeMayStillWireAnyOperation()
    {
        using var host = new HeadlessHost();
        var list = new SharedList<SceneObject> { Name = "Levels" };
        var item = host.World.CreateObject("Item");

        // The same Add on a list is refused above when it comes from JSON; the limit applies to
        // authored content, not to handlers added in code.
        new AuthoredEvent().Add(list, "Add", item).Invoke();

        Assert.Equal([item], list.Items);
    }
}
