/*
 * Holds the shipped content to LevelGenerator and the LevelLayout timings, and pins how JsonText
 * rounds and prints numbers. Two theories draw their cases from the generator and from
 * ShippedLevels, so a new file or level is covered without an edit here. Each case carries only a
 * path or name and looks its item up again with Single, which also fails on a duplicate.
 */
using Pinfall.Levels.Generation;

namespace Pinfall.Game.Tests.Levels.Generation;

/// <summary>The shipped levels are what the generator writes: regenerating them changes no byte.</summary>
public sealed class LevelGeneratorTests
{

    public static TheoryData<string> GeneratedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _, _) in LevelGenerator.Files(ShippedContent.Folder))
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratedFiles))]
    public void TheShippedFileIsTheGeneratorsOutputByteForByte(string path)
    {
        var generated = LevelGenerator.Files(ShippedContent.Folder).Single(f => f.Path == path).Bytes;
        var shipped = File.ReadAllBytes(Path.Combine(ShippedContent.Folder, path));
        Assert.True(shipped.AsSpan().SequenceEqual(generated),
            $"{path} differs from the generator's output; run --generate-levels, then --bake-all");
    }

    public static TheoryData<string> LevelNames => [.. ShippedLevels.All().Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void TheFirstThingOnTheCourseComesFourSecondsOfRideAfterTheFade(string name)
    {
        // The bound is a distance, speed times seconds, so a faster level needs its first obstacle
        // further along. Exactly on the bound passes.
        var level = ShippedLevels.All().Single(l => l.Name == name);
        // Gap starts and every pin, gate, hole, spike and water count; the end volume does not.
        Assert.True(level.FirstObstacle >= level.Speed * (LevelLayout.FadeSeconds + LevelLayout.LeadSeconds),
            $"{name}: the first obstacle is {level.FirstObstacle:0.##} along, the rig rides {level.LeadDistance:0.##} by 4 s after the fade");
    }

    [Fact]
    public void TheFadeTheLayoutsAllowForIsTheContentsFade()
    {
        // The layouts use a constant while the content has its own value; changing either alone
        // fails here, as does a missing or second FadeDuration.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, "assets", "ui.json")));
        var fade = doc.RootElement.GetProperty("assets").EnumerateArray().Single(a => a.GetProperty("name").GetString() == "FadeDuration");
        Assert.Equal(LevelLayout.FadeSeconds, fade.GetProperty("initialValue").GetDouble());
    }

    [Fact]
    public void AGapCountsAsAnObstacle()
    {
        // The gap opens at 6, after the first straight, and the triangle stands at 20, so 6 shows
        // the gap was counted.
        var level = new LevelLayout("gappy", new CourseLayout().Straight(6).Gap(3).Straight(30), 5).Triangle(20);
        Assert.Equal(6.0, level.FirstObstacle, 6);
    }

    [Theory]
    [InlineData(0.0625, 3, 0.062)]      // a tie on the exact binary value goes to even
    [InlineData(0.1875, 3, 0.188)]
    [InlineData(2.675, 2, 2.67)]        // 2.675 is just below the tie in binary
    [InlineData(-0.0004, 3, -0.0)]
    [InlineData(12.3456, 3, 12.346)]
    [InlineData(1e-7, 3, 0.0)]
    public void RoundingIsExactOnTheBinaryValue(double x, int digits, double expected)
    {
        var rounded = JsonText.Round(x, digits);
        Assert.Equal(expected, rounded);
        // Equal treats 0.0 and -0.0 as the same, so the sign is compared separately: -0.0004 must
        // round to negative zero.
        Assert.Equal(double.IsNegative(expected), double.IsNegative(rounded));
    }

    /// <summary>
    /// The default double formatting would give 18 and 1E-05; here a whole number keeps its .0 and
    /// the exponent is lower case.
    /// </summary>
    [Theory]
    [InlineData(18.0, "18.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(12.359, "12.359")]
    [InlineData(1e-05, "1e-05")]
    public void FloatsKeepADecimalPoint(double x, string text) => Assert.Equal(text, JsonText.Float(x));
}
