/*
 * Checks what CommandLine.Parse makes of an argument array: the options it returns for good input
 * and the CommandLineException it throws for the rest. Accepting tests compare fields of the
 * result, its nested Launch and Game options included. Refusing tests catch the exception and
 * mostly look for a fragment of its message, so text may grow around a fragment but not change
 * inside it. Theory rows hold a command line as one string split at each space, so an argument
 * containing a space needs an array built by hand. The tests share no state.
 */
using Platform;

namespace Pinfall.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void NoFlagsOpensThePortraitWindow()
    {
        var o = CommandLine.Parse([]);

        // Width and height are compared as one pair, so a failure shows both.
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        // The value of --seed starts with a dash: a negative number has to pass as a value here,
        // although a following flag such as --headless counts as a missing one.
        var o = CommandLine.Parse(["--size", "720x1280", "--headless", "--data-dir", "d", "--content", "c", "--level", "03",
            "--seed", "-7", "--levels", "all", "--autoplay", "--no-input", "--frames", "90", "--screenshot", "s.png", "--input-script", "i.txt",
            "--record", "r.txt", "--audio-out", "a.wav", "--debug-draw", "--dev", "--no-pause-on-blur", "--soak", "2.5"]);

        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Headless);
        Assert.Equal(("d", "c", -7, 90), (o.DataDir, o.ContentDir, o.Seed, o.Frames));
        Assert.Equal(("s.png", "i.txt"), (o.Screenshot, o.InputScript));
        // Whole objects are compared, so an option not named in the initializer must still have
        // its default: a flag that also switched on a neighbouring option would fail here.
        // PauseOnBlur is spelled out because its default is true.
        Assert.Equal(new LaunchOptions { NoInput = true, Record = "r.txt", AudioOut = "a.wav", DebugDraw = true, Dev = true }, o.Launch);
        Assert.Equal(new GameOptions { Level = "03", AllLevels = true, Autoplay = true, PauseOnBlur = false, SoakMinutes = 2.5 }, o.Game);
    }

    [Fact]
    public void EveryCommandIsReadWithTheFlagsItTakes()
    {
        // Each line is one set of flags that must parse together. They are not merged into one
        // line because commands refuse each other, and refuse flags they have no use for.
        Assert.True(CommandLine.Parse(["--validate", "--content", "c", "--data-dir", "d", "--dev"]).Validate);
        Assert.Equal("b.json", CommandLine.Parse(["--bake", "b.json", "--content", "c"]).BakeFile);
        var all = CommandLine.Parse(["--bake-all", "--check"]);
        Assert.True(all.BakeAll && all.Check);
        var edit = CommandLine.Parse(["--edit", "e.json", "--fullscreen", "--size", "1000x700", "--frames", "5", "--screenshot", "s.png", "--debug-draw"]);
        Assert.Equal(("e.json", true, 5), (edit.EditFile, edit.Fullscreen, edit.Frames));
    }

    /// <summary>
    /// The message does not follow the order typed: "--bake-all --bake b.json" is reported as
    /// "--bake and --bake-all". A repeated flag is refused even when it takes no value and other
    /// flags stand between.
    /// </summary>
    [Theory]
    [InlineData("--validate --edit e.json", "--validate and --edit cannot go together: each is a command of its own")]
    [InlineData("--bake-all --bake b.json", "--bake and --bake-all cannot go together")]
    [InlineData("--edit e.json --bake-all", "--edit and --bake-all cannot go together")]
    [InlineData("--headless --fullscreen", "--headless and --fullscreen cannot go together: a headless run has no window to fill")]
    [InlineData("--demo --level 2", "--demo and --level cannot go together: the demo scene has no levels")]
    [InlineData("--levels all --demo", "--demo and --levels cannot go together")]
    [InlineData("--validate --frames 10", "--frames does not go with --validate, which plays nothing")]
    [InlineData("--bake b.json --headless", "--headless does not go with --bake, which plays nothing")]
    [InlineData("--check --bake-all --level 1", "--level does not go with --bake-all")]
    [InlineData("--edit e.json --headless", "--headless does not go with --edit, which opens the editor")]
    [InlineData("--edit e.json --input-script s.txt", "--input-script does not go with --edit")]
    [InlineData("--level 1 --level 2", "--level is given twice")]
    [InlineData("--headless --frames 5 --headless", "--headless is given twice")]
    public void ConflictingFlagsAreRefused(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The rows cover a value just past a limit (10080.5, or 2147483648, one above int.MaxValue),
    /// one that fits an int but exceeds the flag's own limit (2000000000), and one too long for a
    /// 64-bit integer. Assert.Throws accepts only the exact exception type, so an OverflowException
    /// escaping the parser fails the test.
    /// </summary>
    [Theory]
    [InlineData("--soak 100000000000000", "--soak takes a number of minutes above 0 and at most 10080 (a week)")]
    [InlineData("--soak 10080.5", "--soak takes a number of minutes above 0 and at most 10080")]
    [InlineData("--frames 2000000000", "--frames takes a whole number from 1 to 5184000, not '2000000000'")]
    [InlineData("--frames 99999999999999999999999", "--frames takes a whole number from 1 to 5184000")]
    [InlineData("--seed 2147483648", "--seed takes a whole number from -2147483648 to 2147483647, not '2147483648'")]
    public void NumbersOutOfRangeAreRefused(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The "--" row stands for a flag whose own name is huge; the other rows pass a huge value to a
    /// real flag.
    /// </summary>
    [Theory]
    [InlineData("--")]
    [InlineData("--levels")]
    [InlineData("--size")]
    [InlineData("--soak")]
    [InlineData("--seed")]
    [InlineData("--level")]
    [InlineData("--content")]
    [InlineData("--edit")]
    [InlineData("--record")]
    public void AHugeValueIsCutInTheMessage(string flag)
    {
        var huge = flag == "--" ? "--" + new string('k', 50_000_000) : new string('9', 50_000_000);
        string[] args = flag == "--" ? [huge] : [flag, huge];

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        Assert.InRange(e.Message.Length, 1, 300);
        // The message states the full length, and the fragment leaves out its last digit: a value
        // has 50,000,000 characters, while the unknown flag has 50,000,002 with its two dashes.
        Assert.Contains("(50,000,00", e.Message);
    }

    [Fact]
    public void TheEdgesOfEachRangeAreAccepted()
    {
        // A long value is kept whole in the options; cutting is for messages only.
        Assert.Equal(4096, CommandLine.Parse(["--data-dir", new string('d', 4096)]).DataDir!.Length);
        Assert.Equal(5_184_000, CommandLine.Parse(["--frames", "5184000"]).Frames);
        Assert.Equal(10_080, CommandLine.Parse(["--soak", "10080"]).Game.SoakMinutes);
        // int.MinValue has no positive counterpart in an int, so reading the digits first and
        // negating afterwards would overflow on this input.
        Assert.Equal(int.MinValue, CommandLine.Parse(["--seed", "-2147483648"]).Seed);
    }

    /// <summary>
    /// The word after --autoplay is consumed only when it is "careless". In "--autoplay --level 2"
    /// the next argument is a flag, so careless stays false and --level still gets its "2".
    /// </summary>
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
        // One assertion covers four switches that must all be off; a failure does not tell which
        // one was on.
        Assert.False(o.Game.Autoplay || o.Launch.NoInput || o.Launch.Dev || o.Game.AllLevels);
    }

    /// <summary>
    /// "10x10" has the right form and is still refused, so the size is checked for more than its
    /// shape. "-3" is read as the value and refused for its range, whereas "--screenshot
    /// --headless" must not take the next flag as a file name.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size axb", "--size takes WIDTHxHEIGHT")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number from 1 to 5184000, not '0'")]
    [InlineData("--frames -3", "--frames takes a whole number from 1 to 5184000, not '-3'")]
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
        // The array is written out because the empty string has to arrive as an argument of its
        // own, which differs from the value being absent.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([flag, ""]));

        Assert.Equal($"{flag} needs a value, not an empty string (see --help)", e.Message);
    }
}
