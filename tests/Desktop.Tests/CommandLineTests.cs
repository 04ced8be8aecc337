/*
 * Pins the command-line contract: which options a flag list produces, and which words a refusal
 * must contain. Each test calls CommandLine.Parse directly on an argument array, so no process or
 * window is started. Defaults and accepted flags are checked on the returned options, refusals on
 * the message of the thrown CommandLineException.
 */
namespace Pinfall.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void NoFlagsOpensThePortraitWindow()
    {
        var o = CommandLine.Parse([]);

        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        // The -7 must be taken as the value of --seed despite its leading dash, whereas --headless
        // after --screenshot is refused below as a missing value.
        var o = CommandLine.Parse(["--size", "720x1280", "--fullscreen", "--headless", "--data-dir", "d", "--content", "c", "--level", "03",
            "--seed", "-7", "--levels", "all", "--autoplay", "--no-input", "--frames", "90", "--screenshot", "s.png", "--input-script", "i.txt",
            "--validate", "--edit", "e.json", "--bake", "b.json", "--bake-all", "--check"]);

        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Headless && o.AllLevels && o.Autoplay && o.NoInput && o.Validate && o.BakeAll && o.Check);
        Assert.Equal(("d", "c", "03", -7, 90), (o.DataDir, o.ContentDir, o.Level, o.Seed, o.Frames));
        Assert.Equal(("s.png", "i.txt", "e.json", "b.json"), (o.Screenshot, o.InputScript, o.EditFile, o.BakeFile));
    }

    [Theory]
    [InlineData("--size 540", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size axb", "--size takes WIDTHxHEIGHT")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1 frame")]
    [InlineData("--frames -3", "whole number")]
    [InlineData("--seed x", "--seed takes a whole number")]
    [InlineData("--levels some", "--levels takes 'all'")]
    [InlineData("--screenshot --headless", "--screenshot needs a value")]
    [InlineData("--check", "--check goes with --bake-all")]
    [InlineData("--wat", "unknown flag '--wat'")]
    [InlineData("stray", "unexpected 'stray'")]
    public void UnusableFlagsAreRefusedWithAReason(string line, string message)
    {
        // Splitting on spaces makes "--frames" a one-element array, so the flag really has nothing
        // after it, and "--size 540" two elements.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, e.Message);
    }
}
