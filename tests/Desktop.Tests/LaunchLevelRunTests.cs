namespace Pinfall.Desktop.Tests;

/// <summary>
/// <c>--level</c> on the shipped game: levels count from 1, the run starts there for itself alone (the
/// saved progress and records stay byte for byte as they were), and a level that does not exist ends the
/// run with exit 1. And what a normal run's terminal shows: the player's lines only, the developers' with --dev.
/// </summary>
public sealed class LaunchLevelRunTests : IDisposable
{
    /// <summary>A player's saves: progress at level 09 after every level was reached once, and a record.</summary>
    private const string Saved = """
        {
          "version": 2,
          "ints": {
            "IsEveryLevelPlayed": 1,
            "LevelIndex": 8,
            "LevelIndexPlayed": 21,
            "LevelIndexReached": 11,
            "LevelStars:level03": 1,
            "audioON": 0
          },
          "floats": {
            "LevelBest:level03": 27
          },
          "strings": {}
        }
        """;

    private readonly TempFolder _folder = new("launch");

    private string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    private string Preferences => Path.Combine(Dir, "preferences.json");

    [Theory]
    [InlineData("3", "level03")]
    [InlineData("test", "test")]
    public void ALevelRunStartsThereAndLeavesThePreferencesFileByteForByte(string asked, string level)
    {
        File.WriteAllText(Preferences, Saved);
        var before = File.ReadAllBytes(Preferences);

        var (exit, output, errors) = Run($"--headless --level {asked} --autoplay --frames 3000");

        Assert.True(exit == 0, errors);
        // The bot won with a new best on level03, which a run of the player's own would have kept.
        Assert.Contains($"summary: level={level} outcome=win ", output);
        Assert.Equal(before, File.ReadAllBytes(Preferences));
    }

    [Theory]
    [InlineData("13")]
    [InlineData("0")]
    [InlineData("level99")]
    public void AnUnknownLevelIsAnErrorWithExitOneAndNoRun(string asked)
    {
        File.WriteAllText(Preferences, Saved);
        var before = File.ReadAllBytes(Preferences);

        var (exit, output, _) = Run($"--headless --level {asked} --frames 600");

        Assert.Equal(1, exit);
        Assert.DoesNotContain("summary:", output);
        Assert.Equal(before, File.ReadAllBytes(Preferences));
    }

    [Fact]
    public void ANormalRunsTerminalShowsOnlyThePlayersLinesAndDevAddsTheDevelopersOnes()
    {
        var player = ProgramRun.Start(["--headless", "--autoplay", "--frames", "2000", "--content", ShippedContent.Folder, "--data-dir", Path.Combine(Dir, "player")], display: null);
        var developer = ProgramRun.Start(["--headless", "--autoplay", "--frames", "2000", "--dev", "--content", ShippedContent.Folder, "--data-dir", Path.Combine(Dir, "dev")], display: null);

        Assert.True(player.ExitCode == 0, player.ToString());
        Assert.Equal(["headless:", "level 01:", "summary:"], player.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..(l.IndexOf(':') + 1)]));
        Assert.Equal("", player.Errors);
        var log = File.ReadAllText(Path.Combine(Dir, "player", "pinfall.log"));
        Assert.Contains("progress saved: level 01", log);
        Assert.Contains("Vibration LightImpact", log);

        Assert.True(developer.ExitCode == 0, developer.ToString());
        Assert.Contains("progress saved: level 01", developer.Output);
        // Every knock vibrates; the line comes once for its kind.
        Assert.Single(developer.Output.Split('\n'), l => l.Trim() == "Vibration LightImpact");
    }

    private (int Exit, string Output, string Errors) Run(string flags)
    {
        var args = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(["--content", ShippedContent.Folder, "--data-dir", Dir]).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = GameRunner.Run(CommandLine.Parse(args), output, errors);
        return (exit, output.ToString(), errors.ToString());
    }
}
