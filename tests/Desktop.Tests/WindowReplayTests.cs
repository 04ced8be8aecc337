namespace Pinfall.Desktop.Tests;

/// <summary>A run played in a real window, recorded, replays headless to the same end: its frame times come with it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowReplayTests(DisplayFixture display) : IDisposable
{
    private readonly TempFolder _dir = new("window-replay");

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void AWindowRunOfTheBotReplaysHeadlessToTheSameLinesAndSummary()
    {
        var x = display.Require();
        var script = Path.Combine(_dir.Path, "window.txt");
        var content = ShippedContent.Folder;

        var window = ProgramRun.Start(["--level", "test", "--frames", "420", "--autoplay", "--record", script, "--content", content, "--data-dir", Path.Combine(_dir.Path, "w")], x);
        var replay = ProgramRun.Start(["--headless", "--level", "test", "--frames", "420", "--input-script", script, "--content", content, "--data-dir", Path.Combine(_dir.Path, "h")], null);

        Assert.True(window.ExitCode == 0, window.ToString());
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains(" time ", File.ReadAllText(script));
        var summary = Closing(window.Output);
        Assert.Matches(@"balls=[1-9]", summary[^1]);
        Assert.Equal(summary, Closing(replay.Output));
    }

    // The level lines and the summary: what follows the last line the program itself prints.
    private static string[] Closing(string output)
        => [.. output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("level ", StringComparison.Ordinal) || l.StartsWith("summary: ", StringComparison.Ordinal))];
}
