/*
 * Tests the difficulty check at two levels. The theory builds a report from made-up runs and
 * checks its verdict, its one-line summary and its printed table without playing anything. The
 * other tests go through CheckedLevel.FromDocument, which takes a level as bytes: a new level is
 * really played headlessly, and a broken one is refused with a reason. The temporary folder
 * supplies paths for levels that are never written there.
 */
using Pinfall.Editor;

namespace Pinfall.Game.Tests.Editor;

/// <summary>The difficulty check: seven headless runs of a level summed up, and what makes a level pass.</summary>
public sealed class DifficultyCheckTests : IDisposable
{
    private readonly TempFolder _data = new("difficulty");

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("win", "fail", 2, true, "bot: win 134 > 26 · no input: fail · careless: 2 of 5 win")]
    [InlineData("fail", "fail", 0, false, "bot: fail 134 <= 26 · no input: fail · careless: 0 of 5 win")]
    [InlineData("win", "win", 5, false, "bot: win 134 > 26 · no input: win · careless: 5 of 5 win")]
    [InlineData("none", "fail", 0, false, "bot: did not end · no input: fail · careless: 0 of 5 win")]
    [InlineData("win", "none", 1, false, "bot: win 134 > 26 · no input: did not end · careless: 1 of 5 win")]
    public void ALevelPassesWhenTheBotWinsAndNoInputLoses(string bot, string noInput, int carelessWins, bool passes, string summary)
    {
        // Each run gets the same 134 and 26, so the sign in the summary has to follow the outcome
        // and not the numbers: a bot outcome of "fail" is expected to print "134 <= 26".
        CheckRun Run(string player, string outcome) => new(player, outcome, "134", "26", 60, 20, 1500);
        var runs = new List<CheckRun> { Run("bot", bot), Run("no input", noInput) };
        // The first carelessWins seeds win and the rest fail: with 2, seeds 1 and 2 win and 3 to 5
        // fail, which gives "2 of 5 win".
        for (var seed = 1; seed <= DifficultyCheck.CarelessSeeds; seed++)
            runs.Add(Run($"careless {seed}", seed <= carelessWins ? "win" : "fail"));
        var report = new DifficultyReport("level03", runs);
        var table = new StringWriter();

        report.WriteTable(table);

        Assert.Equal((passes, summary), (report.Passes, report.Summary));
        var lines = table.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("level03: " + summary, lines[0].TrimEnd());
        Assert.Equal(["bot", "no input", "careless 1", "careless 2", "careless 3", "careless 4", "careless 5"], lines[1..8].Select(l => l[2..14].Trim()));
        // The hint depends on the bot not winning, so it is expected for "none", a run that did
        // not end, as well as for "fail".
        Assert.Equal(bot != "win", lines.Any(l => l.Contains("the bot cannot win", StringComparison.Ordinal)));
        Assert.Equal(noInput != "fail", lines.Any(l => l.Contains("without any input the level is not lost", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANewLevelIsCheckedAsItStandsUnsavedSevenWaysAndPasses()
    {
        var content = ShippedContent.Folder;
        var file = _data.File("levels/mine.json");
        byte[] document;
        // The host is needed just to produce the document; it is disposed before the check, which
        // works from the bytes alone.
        using (var host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = content }))
            document = System.Text.Encoding.UTF8.GetBytes(LevelEditor.Open(host.World, content, file).SaveText());

        var level = CheckedLevel.FromDocument(content, file, document, out var problem);
        Assert.True(level is not null, problem);
        var report = DifficultyCheck.Run(level);

        Assert.Equal(["bot", "no input", "careless 1", "careless 2", "careless 3", "careless 4", "careless 5"], report.Runs.Select(r => r.Player));
        Assert.All(report.Runs, r => Assert.True(r is { Problem: null, Outcome: "win" or "fail", Frames: > 0 }, r.ToString()));
        Assert.True(report.Passes, report.Summary);
        Assert.Equal(("0", "fail"), (report.NoInput.Points, report.NoInput.Outcome));
        Assert.False(File.Exists(file), "the check wrote the level");
    }

    [Fact]
    public void ALevelThatDoesNotLoadCannotBeChecked()
    {
        var file = _data.File("levels/broken.json");
        var level = CheckedLevel.FromDocument(ShippedContent.Folder, file, "{\"templates\": [{\"name\": \"broken\", \"components\": [{\"type\": \"Nothing\"}]}]}"u8.ToArray(), out var problem);

        Assert.Null(level);
        Assert.Contains("Nothing", problem);
    }
}
