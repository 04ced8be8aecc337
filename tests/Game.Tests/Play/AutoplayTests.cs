/*
 * Plays level01 to its end in a headless GameScene and judges the run by its report lines and by
 * the score assets in the world. One test sets a bot run against a run without bot or input; the
 * other compares the reports of three careless runs.
 */
namespace Pinfall.Game.Tests.Play;

/// <summary>The bot on the shipped levels, headless at a fixed frame time.</summary>
public sealed class AutoplayTests
{
    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "fail")]
    public void TheBotWinsTheFirstLevelAndNoStrokesLoseIt(bool autoplay, string outcome)
    {
        using var game = new GameScene(new GameOptions { Level = "level01", Autoplay = autoplay }, noInput: !autoplay);
        game.PlayUntilTheLevelEnds();

        var points = game.World.FindAsset<SharedValue<float>>("StrikePoints")!.Value;
        var threshold = game.World.FindAsset<SharedValue<float>>("StrikePointsWinThreshold")!.Value;
        var lines = game.ReportLines();
        Assert.StartsWith($"level 01: {outcome} ", lines[0]);
        Assert.StartsWith("summary: level=level01 outcome=" + outcome, lines[^1]);
        // With a threshold of zero, the win check below would pass on any positive score.
        Assert.True(threshold > 0f, $"threshold {threshold}");
        if (autoplay)
            Assert.True(points > threshold, $"{points} points against {threshold}");
        else
            Assert.Equal(0f, points);
    }

    [Fact]
    public void ACarelessRunRepeatsWithItsSeedAndAnotherSeedDrawsElsewhere()
    {
        string[] Run(int seed)
        {
            using var game = new GameScene(new GameOptions { Level = "level01", Autoplay = true, AutoplayCareless = true }, seed);
            game.PlayUntilTheLevelEnds();
            return game.ReportLines();
        }

        var first = Run(7);
        var again = Run(7);
        var other = Run(8);
        Assert.Equal(first, again);
        // Two idle runs would also match, so balls must have been played; the trailing space ends
        // the number.
        Assert.DoesNotContain("balls=0 ", first[^1]);
        Assert.NotEqual(first[^1], other[^1]);
    }
}
