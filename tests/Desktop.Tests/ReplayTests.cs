/*
 * Runs the program inside this process through Run, which adds the shipped content and a data
 * folder inside the test's temporary folder. One test records a bot's run and plays the written
 * script back; the other asks for a recording that cannot be created.
 */
namespace Pinfall.Desktop.Tests;

/// <summary>A run recorded with --record plays again from its script to the very same end, headless and in this process.</summary>
public sealed class ReplayTests : IDisposable
{
    private const string Level = "--headless --level test --seed 7 --frames 2400";

    private readonly TempFolder _dir = new("replay");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ARecordedBotRunReplaysToTheIdenticalLevelLinesAndSummary()
    {
        var script = Path.Combine(_dir.Path, "bot.txt");

        var (recordExit, recorded, recordErrors) = Run($"{Level} --autoplay --record {script}", "data-bot");
        // Without --autoplay the play has to come from the script, and the separate data folder
        // keeps what the first run saved out of this one.
        var (replayExit, replayed, replayErrors) = Run($"{Level} --input-script {script}", "data-replay");

        Assert.True(recordExit == 0, recordErrors);
        Assert.True(replayExit == 0, replayErrors);
        Assert.Contains("outcome=win", recorded);
        // Two runs in which nothing happened would also be equal, so at least one ball and one pin
        // are required.
        Assert.Matches(@"balls=[1-9]\d* pins=[1-9]", recorded);
        Assert.Contains(" down ", File.ReadAllText(script));
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenStopsTheRunBeforeItStarts()
    {
        var (exit, output, errors) = Run($"{Level} --record {Path.Combine(_dir.Path, "no", "such", "folder", "x.txt")}", "data");

        Assert.Equal(1, exit);
        Assert.Contains("cannot write the recording", errors);
        Assert.DoesNotContain("summary:", output);
    }

    private ProgramRun Run(string flags, string data)
        => ProgramRun.InProcess(flags, "--content", ShippedContent.Folder, "--data-dir", Path.Combine(_dir.Path, data));
}
