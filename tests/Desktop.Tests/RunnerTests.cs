namespace Pinfall.Desktop.Tests;

/// <summary>The program's one loop, headless and in this process: which scene it opens, when it stops, what it prints last.</summary>
public sealed class RunnerTests : IDisposable
{
    private const string ProbeScene = """{"objects": [{"name": "Probe", "components": [{"type": "RunProbe", "quitOnFrame": 5}]}]}""";

    private readonly TempFolder _dir = new("runner");

    public void Dispose() => _dir.Dispose();

    [Theory]
    // Without --dev the run is a development build only when the program was built for debugging.
    [InlineData("", "headless: 5 frames", "probe: frames=5 level=- careless=False input=some dev={debug}")]
    [InlineData("--frames 3", "headless: 3 frames", "probe: frames=3 level=- careless=False input=some dev={debug}")]
    [InlineData("--level 07 --autoplay careless --no-input --dev", "headless: 5 frames", "probe: frames=5 level=07 careless=True input=none dev=True")]
    public void TheGameSceneRunsUntilItQuitsAndItsLinesEndTheRun(string flags, string framesLine, string lastLine)
    {
        var content = Content(("scenes/Main.json", ProbeScene));

        var (exit, output, errors) = Run(flags, content);

        Assert.True(exit == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(framesLine, lines[^2]);
        Assert.Equal(lastLine.Replace("{debug}", DebugBuild.ToString(), StringComparison.Ordinal), lines[^1]);
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    [Fact]
    public void DemoFlagPlaysTheDemoEvenWhenTheGameHasAScene()
    {
        var content = Content(("scenes/Main.json", ProbeScene));

        var (exit, output, errors) = Run("--demo --frames 2", content);

        Assert.True(exit == 0, errors);
        Assert.Contains("headless: 2 frames", output);
        Assert.DoesNotContain("probe:", output);
    }

    [Fact]
    public void OnlyTheGameSceneOfTheScenesFolderIsLoaded()
    {
        var content = Content(("scenes/Main.json", ProbeScene), ("scenes/Sketch.json", """{"objects": [{"name": "S", "components": [{"type": "NoSuchType"}]}]}"""));

        var (exit, output, errors) = Run("--frames 2", content);

        Assert.True(exit == 0, errors);
        Assert.Contains("probe: frames=2", output);
    }

    [Fact]
    public void BrokenGameSceneStopsTheProgramNamingTheFile()
    {
        var content = Content(("scenes/Main.json", """{"objects": [{"name": "Probe", "components": [{"type": "RunProbe", "quitOnFrame": "soon"}]}]}"""));

        var (exit, output, errors) = Run("--frames 2", content);

        Assert.Equal(1, exit);
        Assert.Contains("scenes/Main.json", errors);
        Assert.DoesNotContain("headless:", output);
    }

    [Theory]
    [InlineData("--content {file}", "is a file, not a content folder")]
    [InlineData("--content {missing}", "the content folder '{missing}' does not exist")]
    [InlineData("--data-dir {file}", "--data-dir takes a folder, and '{file}' is a file")]
    [InlineData("--input-script {folder}", "--input-script takes a regular file, and '{folder}' is a folder")]
    [InlineData("--input-script {missing}", "--input-script takes a regular file, and '{missing}' does not exist")]
    [InlineData("--input-script {file} --frames 30", "input script '{file}' line 2: frame 40 comes after the run's last frame (--frames 30)")]
    public void FilesAndFoldersOfTheWrongKindAreRefusedSayingWhy(string flags, string message)
    {
        var file = Path.Combine(_dir.Path, "script.txt");
        File.WriteAllText(file, "1 down 10 10\n40 up 10 10\n");
        var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, "folder")).FullName;
        string Fill(string text) => text.Replace("{file}", file).Replace("{folder}", folder).Replace("{missing}", Path.Combine(_dir.Path, "missing"));
        var args = Fill(flags).Split(' ').ToList();
        if (!args.Contains("--content"))
            args.AddRange(["--content", Content(("scenes/Main.json", ProbeScene))]);
        if (!args.Contains("--data-dir"))
            args.AddRange(["--data-dir", Path.Combine(_dir.Path, "data")]);
        var errors = new StringWriter();

        var exit = GameRunner.Run(CommandLine.Parse([.. args, "--headless"]), new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Contains(Fill(message), errors.ToString());
    }

    private string Content(params (string Path, string Text)[] files)
    {
        var dir = Path.Combine(_dir.Path, "content");
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return dir;
    }

    private ProgramRun Run(string flags, string content)
        => ProgramRun.InProcess(flags, "--headless", "--content", content, "--data-dir", Path.Combine(_dir.Path, "data"));
}
