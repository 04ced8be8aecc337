using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public sealed class ValidatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinfall-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void EveryErrorOfEveryFileIsPrintedAndTheCommandFails()
    {
        Write("assets/core.json", """{"assets": [{"type": "EventChannel", "name": "OnWin"}]}""");
        Write("templates/ball.json", """{"templates": [{"name": "Ball", "components": [{"type": "Receiver", "tally": "many"}]}]}""");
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
        var code = ContentValidator.Run(_dir, output, errors);

        Assert.Equal(1, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Equal($"error: {_dir}/templates/ball.json:1: Ball: Receiver.tally: expected a whole number, found the string \"many\"", lines[0]);
        Assert.Equal($"error: {_dir}/scenes/Main.json:2: Managers: EventChannelListener.channel: no asset named 'OnWn'", lines[1]);
        Assert.StartsWith($"error: {_dir}/settings/input.json:1: malformed JSON", lines[2]);
        Assert.StartsWith("content has 3 errors", output.ToString());
    }

    [Fact]
    public void AMissingFolderIsAnError()
    {
        var errors = new StringWriter();
        Assert.Equal(1, ContentValidator.Run(_dir, new StringWriter(), errors));
        Assert.Contains("no content folder here", errors.ToString());
    }

    public sealed class MaskHolder : Component
    {
        public LayerMask mask;
    }

    [Fact]
    public void LayerNamesComeFromTheFoldersPhysicsSettings()
    {
        Write("settings/physics.json", """{"layers": {"0": "Default", "20": "Custom"}}""");
        Write("scenes/Main.json", """{"objects": [{"name": "M", "components": [{"type": "ValidatorTests.MaskHolder", "mask": ["Custom"]}]}]}""".Replace("ValidatorTests.MaskHolder", typeof(MaskHolder).FullName!.Replace('+', '.')));
        var errors = new StringWriter();
        Assert.Equal(0, ContentValidator.Run(_dir, new StringWriter(), errors));
        Assert.Equal("", errors.ToString());

        Write("settings/physics.json", """{"layers": {"40": "Far"}}""");
        Assert.Equal(1, ContentValidator.Run(_dir, new StringWriter(), errors));
        Assert.Contains("physics.json", errors.ToString());
    }
}
