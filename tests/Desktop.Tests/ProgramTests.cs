namespace Pinfall.Desktop.Tests;

/// <summary>The program's answers that need no display: help, bad flags, bad scripts, no display, headless runs.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pinfall-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void WithoutADisplayTheProgramExitsWithTwoAndSuggestsHeadless()
    {
        var run = ProgramRun.Start(["--frames", "1", "--data-dir", _dir], display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void BadInputScriptLineIsAnErrorNamingTheLine()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "1 down 10 10\n2 wiggle 3 4\n");

        var run = ProgramRun.Start(["--headless", "--input-script", script, "--data-dir", _dir], display: null);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"input script '{script}' line 2: unknown action 'wiggle'", run.Errors);
    }

    [Fact]
    public void HeadlessRunStepsTheDemoWithoutAWindow()
    {
        var run = ProgramRun.Start(["--headless", "--demo", "--frames", "30", "--data-dir", _dir], display: null);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 30 frames", run.Output);
        Assert.DoesNotContain("error", run.Errors);
    }

    [Fact]
    public void HelpListsEveryFlag()
    {
        var run = ProgramRun.Start(["--help"], display: null);

        Assert.Equal(0, run.ExitCode);
        foreach (var flag in new[] { "--size", "--fullscreen", "--data-dir", "--content", "--level", "--seed", "--frames", "--screenshot",
                     "--input-script", "--headless", "--autoplay [careless]", "--no-input", "--levels all", "--record", "--audio-out", "--debug-draw",
                     "--dev", "--no-pause-on-blur", "--soak", "--validate", "--edit", "--bake", "--bake-all", "--check", "--help" })
            Assert.Contains(flag, run.Output);
    }
}
