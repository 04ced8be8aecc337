/*
 * Checks that RunSummary prints finished lines first and then runs the added writers, each group
 * in the order it was added. Writers run inside WriteTo, so the first one reads played as 2
 * although it was 0 when added.
 */
namespace Pinfall.Platform.Tests.Services;

public sealed class RunSummaryTests
{
    [Fact]
    public void FinishedLinesComeBeforeTheClosingWritersWhateverTheOrderTheyWereAdded()
    {
        var summary = new RunSummary();
        var played = 0;
        summary.Add(w => w.WriteLine($"summary: levels={played}"));
        summary.Add("level 01: win 41 > 30");
        played++;
        summary.Add(w => w.WriteLine("last"));
        summary.Add("level 02: fail 12 <= 30");
        played++;
        var output = new StringWriter();

        summary.WriteTo(output);

        Assert.Equal(["level 01: win 41 > 30", "level 02: fail 12 <= 30", "summary: levels=2", "last"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
