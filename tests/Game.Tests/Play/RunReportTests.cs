/*
 * Drives a report component through level endings and reads back the text that the world's run
 * summary writes. The component takes level, points and threshold from shared values when a level
 * ends, so a test sets them before each call. Report plays a string of outcomes in a new world and
 * returns the lines before the summary; the counting test needs changing points, so it builds its
 * own world and reads the last line instead.
 */
namespace Pinfall.Game.Tests.Play;

/// <summary>
/// The closing lines of a run: a line per level ended, then the summary. However many levels a run ends
/// (a soak ends thousands), only the latest lines are kept and the earlier ones are counted in one line.
/// </summary>
public sealed class RunReportTests
{
    /// <summary>Ends levels in turn by the letters of <paramref name="outcomes"/>: w won, f lost, s a file that does not load.</summary>
    private static string[] Report(int? kept, string outcomes)
    {
        using var host = new HeadlessHost(new WorldOptions());
        var report = host.World.CreateObject("Report").AddComponent<RunReport>();
        // Null leaves the component's own limit in place, which the soak test shows to be 100.
        if (kept is { } k)
            report.levelLinesKept = k;
        report.currentLevel = new SharedValue<int>();
        // Points and threshold stay at 7 and 5 for wins and losses alike, so a lost level reads
        // "fail 7 <= 5": the method called picks the wording, not a comparison.
        report.currStrikePoints = new SharedValue<float> { Value = 7 };
        report.strikePointsWinThreshold = new SharedValue<float> { Value = 5 };
        for (var i = 0; i < outcomes.Length; i++)
        {
            // The index counts from zero and wraps after twelve levels, while the printed number
            // counts from one: i = 12 prints as level 01.
            report.currentLevel.Value = i % 12;
            switch (outcomes[i])
            {
                case 'w': report.LevelWon(); break;
                case 'f': report.LevelFailed(); break;
                default: report.LevelSkipped($"levels/level{i % 12 + 1:00}.json"); break;
            }
        }
        var output = new StringWriter();
        host.World.RunSummary.WriteTo(output);
        // The last line is the summary and is cut off here; trimming and dropping empty entries
        // first keeps the final newline from counting as that line.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[..^1];
    }

    /// <summary>
    /// With a limit of 3, three levels print without a counting line and a fourth would bring it
    /// in. The totals in that line cover the whole run, the listed levels too. A limit of 0 leaves
    /// only the counting line.
    /// </summary>
    public static TheoryData<int?, string, string[]> Runs => new()
    {
        { 3, "wf", ["level 01: win 7 > 5", "level 02: fail 7 <= 5"] },
        { 3, "wfw", ["level 01: win 7 > 5", "level 02: fail 7 <= 5", "level 03: win 7 > 5"] },
        {
            3, "wwfsfw",
            [
                "levels: 6 in all, 3 won, 2 lost, 1 skipped; the first 3 are not listed",
                "level 04: skipped, levels/level04.json does not load", "level 05: fail 7 <= 5", "level 06: win 7 > 5",
            ]
        },
        { 0, "wf", ["levels: 2 in all, 1 won, 1 lost, 0 skipped; the first 2 are not listed"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheLatestLevelLinesAreListedAndTheEarlierOnesCounted(int? kept, string outcomes, string[] expected)
        => Assert.Equal(expected, Report(kept, outcomes));

    [Fact]
    public void TheSummaryCountsTheWholeRunAndAddsUpItsPoints()
    {
        using var host = new HeadlessHost(new WorldOptions());
        var report = host.World.CreateObject("Report").AddComponent<RunReport>();
        report.currentLevel = new SharedValue<int>();
        report.currStrikePoints = new SharedValue<float>();
        report.strikePointsWinThreshold = new SharedValue<float> { Value = 30 };
        foreach (var (points, won) in new[] { (41f, true), (12.5f, false), (0f, false), (95f, true) })
        {
            report.currStrikePoints.Value = points;
            if (won)
                report.LevelWon();
            else
                report.LevelFailed();
            report.currentLevel.Value++;
        }
        // The points still hold 95 here, yet a skipped level adds none to the total: 41 + 12.5 + 0
        // + 95 = 148.5.
        report.LevelSkipped("levels/level05.json");
        var output = new StringWriter();
        host.World.RunSummary.WriteTo(output);

        var summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.StartsWith("summary: level=none outcome=none points=95 threshold=30 ", summary);
        Assert.EndsWith(" levels=5 won=2 lost=2 skipped=1 total-points=148.5", summary);
    }

    [Fact]
    public void ASoakOfThousandsOfLevelsKeepsOnlyTheLatestHundredLines()
    {
        // The failed level has index 4800, and 4800 % 12 is 0, hence level 01 in the last line. Of
        // 4801 levels 100 are listed and 4701 counted, which makes 101 lines.
        var lines = Report(null, new string('w', 4800) + "f");

        Assert.Equal(101, lines.Length);
        Assert.Equal("levels: 4801 in all, 4800 won, 1 lost, 0 skipped; the first 4701 are not listed", lines[0]);
        Assert.Equal("level 01: fail 7 <= 5", lines[^1]);
    }
}
