using Platform;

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
        var o = CommandLine.Parse(["--size", "720x1280", "--fullscreen", "--headless", "--data-dir", "d", "--content", "c", "--level", "03",
            "--seed", "-7", "--levels", "all", "--autoplay", "--no-input", "--frames", "90", "--screenshot", "s.png", "--input-script", "i.txt",
            "--validate", "--edit", "e.json", "--bake", "b.json", "--bake-all", "--check", "--record", "r.txt", "--audio-out", "a.wav",
            "--debug-draw", "--dev", "--no-pause-on-blur", "--soak", "2.5"]);

        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Headless && o.Validate && o.BakeAll && o.Check);
        Assert.Equal(("d", "c", -7, 90), (o.DataDir, o.ContentDir, o.Seed, o.Frames));
        Assert.Equal(("s.png", "i.txt", "e.json", "b.json"), (o.Screenshot, o.InputScript, o.EditFile, o.BakeFile));
        Assert.Equal(new LaunchOptions { NoInput = true, Record = "r.txt", AudioOut = "a.wav", DebugDraw = true, Dev = true }, o.Launch);
        Assert.Equal(new GameOptions { Level = "03", AllLevels = true, Autoplay = true, PauseOnBlur = false, SoakMinutes = 2.5 }, o.Game);
    }

    [Theory]
    [InlineData("--autoplay", true, false, null)]
    [InlineData("--autoplay careless", true, true, null)]
    [InlineData("--autoplay --level 2", true, false, "2")]
    [InlineData("--autoplay careless --level 2", true, true, "2")]
    [InlineData("--level 2", false, false, "2")]
    public void AutoplayTakesAnOptionalCareless(string line, bool autoplay, bool careless, string? level)
    {
        var o = CommandLine.Parse(line.Split(' '));

        Assert.Equal((autoplay, careless, level), (o.Game.Autoplay, o.Game.AutoplayCareless, o.Game.Level));
    }

    [Fact]
    public void WithoutFlagsTheGameRunsAsAPlayerWouldHaveIt()
    {
        var o = CommandLine.Parse([]);

        Assert.True(o.Game.PauseOnBlur);
        Assert.False(o.Game.Autoplay || o.Launch.NoInput || o.Launch.Dev || o.Game.AllLevels);
    }

    [Theory]
    [InlineData("--size 540", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size axb", "--size takes WIDTHxHEIGHT")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number from 1, not '0'")]
    [InlineData("--frames -3", "--frames takes a whole number from 1, not '-3'")]
    [InlineData("--seed x", "--seed takes a whole number")]
    [InlineData("--levels some", "--levels takes 'all'")]
    [InlineData("--screenshot --headless", "--screenshot needs a value")]
    [InlineData("--check", "--check goes with --bake-all or --generate-levels")]
    [InlineData("--soak 0", "--soak takes a number of minutes above 0")]
    [InlineData("--soak -1", "--soak takes a number of minutes above 0")]
    [InlineData("--soak soon", "--soak takes a number of minutes above 0")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--audio-out --dev", "--audio-out needs a value")]
    [InlineData("--wat", "unknown flag '--wat'")]
    [InlineData("stray", "unexpected 'stray'")]
    public void UnusableFlagsAreRefusedWithAReason(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--input-script")]
    [InlineData("--level")]
    public void AnEmptyValueIsRefused(string flag)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([flag, ""]));

        Assert.Equal($"{flag} needs a value, not an empty string (see --help)", e.Message);
    }
}
