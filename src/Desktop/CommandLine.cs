using System.Globalization;
using Platform;

namespace Pinfall.Desktop;

/// <summary>Reads the program's flags (see <see cref="HelpText"/>).</summary>
public static class CommandLine
{
    /// <summary>The longest value a flag takes: the longest path the system opens, so no message echoes more.</summary>
    public const int MaxValueChars = 4096;

    /// <summary>The longest soak: a week.</summary>
    public const double MaxSoakMinutes = 7 * 24 * 60;

    /// <summary>The commands that are not the game; each runs alone.</summary>
    private static readonly string[] Commands =
        ["--validate", "--edit", "--bake", "--bake-all", "--generate-levels", "--check-level", "--export-level", "--import-level"];

    /// <summary>The flags each command goes with (besides itself); any other flag would be ignored by it, so it is refused.</summary>
    private static readonly Dictionary<string, string[]> CommandFlags = new()
    {
        ["--validate"] = ["--content", "--data-dir", "--dev"],
        ["--bake"] = ["--content", "--data-dir", "--dev"],
        ["--bake-all"] = ["--content", "--data-dir", "--dev", "--check"],
        ["--edit"] = ["--content", "--data-dir", "--dev", "--size", "--fullscreen", "--frames", "--screenshot", "--debug-draw", "--no-pause-on-blur"],
        ["--generate-levels"] = ["--content", "--dev", "--check"],
        ["--check-level"] = ["--content", "--data-dir", "--dev"],
        ["--export-level"] = ["--content", "--data-dir", "--dev"],
        ["--import-level"] = ["--content", "--data-dir", "--dev"],
    };

    /// <summary>Pairs of game flags where one undoes the other, with the reason.</summary>
    private static readonly (string A, string B, string Why)[] Conflicts =
    [
        ("--headless", "--fullscreen", "a headless run has no window to fill"),
        ("--demo", "--level", "the demo scene has no levels"),
        ("--demo", "--levels", "the demo scene has no levels"),
    ];

    public const string HelpText = """
        Pinfall: draw strokes, roll balls, knock pins.

        usage: Pinfall [flags]

        window
          --size WxH           window size in pixels (default 540x960)
          --fullscreen         start in borderless fullscreen (F11 switches at any time)
          --headless           no window: frames advance at 1/60 s as fast as the machine allows

        folders
          --data-dir DIR       where saves, preferences and the log live
                               (default $XDG_DATA_HOME/pinfall or ~/.local/share/pinfall)
          --content DIR        read the game's content from DIR instead of ./content

        play
          --level N|NAME       play from a level, for this run only (saved progress is
                               not touched): its number from 1, or its file name
          --seed N             seed of the shared random source
          --levels all         play every level once in order, from the first (or --level),
                               and quit
          --autoplay [careless]
                               the bot draws the strokes (careless: short strokes
                               at random places and times)
          --no-input           ignore the mouse and keyboard

        running and recording
          --frames N           quit after N frames (headless without it: until the game
                               quits, at most 36000 frames, 144000 with --levels all,
                               or the input script's end)
          --screenshot FILE    save a PNG of the last frame (needs a window)
          --input-script FILE  scripted input, one action a line:
                               FRAME down X Y | FRAME move X Y | FRAME up X Y |
                               FRAME key NAME | FRAME time SECONDS | FRAME screenshot FILE
                               (pixels from the top left of the window)
          --record FILE        write the run's input to FILE as an input script
          --audio-out FILE.wav mix every sound played into a WAV file
          --soak MINUTES       keep playing levels for MINUTES of wall-clock time

        development
          --demo               play the demo scene instead of the game's
          --dev                run as a development build (a Debug build always is
                               one; development-only objects stay in) and show the
                               developers' log lines on the terminal too
          --debug-draw         draw gizmos
          --no-pause-on-blur   keep running when the window loses focus

        tools
          --validate           check the content and report every problem
          --edit FILE|NAME     open a level in the editor: a level document, or a
                               level's name (a name that is not shipped is your
                               own level, kept in the data folder's levels/)
          --bake FILE          build and store a level's track mesh
          --bake-all [--check] bake every level (--check: only report stale ones)
          --generate-levels [--check]
                               write the shipped levels and the level list from
                               their layouts (--check: only report what differs)
          --check-level FILE|NAME
                               play a level headless with the bot, with no input and
                               with five careless seeds, and print how each run ended;
                               exit 1 when the bot cannot win or no input does not lose
          --export-level NAME FILE
                               write your level NAME (its document and stored mesh)
                               into FILE, a shared level (.pinlevel)
          --import-level FILE  check a shared level fully and add it to your levels
                               (under a new name when its name is taken)

          --help               this text

        Flags that cannot go together (two commands, --headless --fullscreen, --demo --level)
        are refused.

        exit codes: 0 done, 1 bad input (content, flags), 2 the environment (no display, no GPU)
        """;

    /// <summary>Reads <paramref name="args"/>; throws <see cref="CommandLineException"/> for a flag that cannot be used.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        var given = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (given.Contains(flag))
                throw new CommandLineException($"{flag} is given twice");
            given.Add(flag);
            switch (flag)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--size":
                    (o.Width, o.Height) = ParseSize(Value(args, ref i, flag));
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i, flag);
                    break;
                case "--content":
                    o.ContentDir = Value(args, ref i, flag);
                    break;
                case "--level":
                    o.Game = o.Game with { Level = Value(args, ref i, flag) };
                    break;
                case "--seed":
                    o.Seed = ParseInt(Value(args, ref i, flag), flag, min: int.MinValue, max: int.MaxValue);
                    break;
                case "--levels":
                    var which = Value(args, ref i, flag);
                    if (which != "all")
                        throw new CommandLineException($"--levels takes 'all', not '{Quoted.Cut(which)}'");
                    o.Game = o.Game with { AllLevels = true };
                    break;
                case "--autoplay":
                    var careless = i + 1 < args.Count && args[i + 1] == "careless";
                    if (careless)
                        i++;
                    o.Game = o.Game with { Autoplay = true, AutoplayCareless = careless };
                    break;
                case "--no-input":
                    o.Launch = o.Launch with { NoInput = true };
                    break;
                case "--record":
                    o.Launch = o.Launch with { Record = Value(args, ref i, flag) };
                    break;
                case "--audio-out":
                    o.Launch = o.Launch with { AudioOut = Value(args, ref i, flag) };
                    break;
                case "--debug-draw":
                    o.Launch = o.Launch with { DebugDraw = true };
                    break;
                case "--dev":
                    o.Launch = o.Launch with { Dev = true };
                    break;
                case "--no-pause-on-blur":
                    o.Game = o.Game with { PauseOnBlur = false };
                    break;
                case "--soak":
                    o.Game = o.Game with { SoakMinutes = ParseMinutes(Value(args, ref i, flag), flag) };
                    break;
                case "--frames":
                    o.Frames = ParseInt(Value(args, ref i, flag), flag, min: 1, max: InputScript.MaxFrame);
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i, flag);
                    break;
                case "--input-script":
                    o.InputScript = Value(args, ref i, flag);
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--validate":
                    o.Validate = true;
                    break;
                case "--edit":
                    o.EditFile = Value(args, ref i, flag);
                    break;
                case "--bake":
                    o.BakeFile = Value(args, ref i, flag);
                    break;
                case "--bake-all":
                    o.BakeAll = true;
                    break;
                case "--generate-levels":
                    o.GenerateLevels = true;
                    break;
                case "--check":
                    o.Check = true;
                    break;
                case "--check-level":
                    o.CheckLevel = Value(args, ref i, flag);
                    break;
                case "--export-level":
                    o.ExportLevel = (Value(args, ref i, flag), Value(args, ref i, flag));
                    break;
                case "--import-level":
                    o.ImportLevel = Value(args, ref i, flag);
                    break;
                default:
                    throw new CommandLineException(flag.StartsWith('-') ? $"unknown flag '{Quoted.Cut(flag)}' (see --help)" : $"unexpected '{Quoted.Cut(flag)}' (see --help)");
            }
        }
        if (o.Check && !o.BakeAll && !o.GenerateLevels)
            throw new CommandLineException("--check goes with --bake-all or --generate-levels");
        RefuseConflicts(given);
        return o;
    }

    /// <summary>Throws for flags that cannot go together: two commands, a flag its command ignores, or game flags that undo each other.</summary>
    private static void RefuseConflicts(List<string> given)
    {
        given.Remove("--help");
        given.Remove("-h");
        var commands = Commands.Where(given.Contains).ToList();
        if (commands.Count > 1)
            throw new CommandLineException($"{commands[0]} and {commands[1]} cannot go together: each is a command of its own");
        if (commands.Count == 1)
        {
            var command = commands[0];
            if (given.FirstOrDefault(f => f != command && !CommandFlags[command].Contains(f)) is { } stray)
                throw new CommandLineException($"{stray} does not go with {command}, which {(command == "--edit" ? "opens the editor" : "plays nothing")}");
            return;
        }
        foreach (var (a, b, why) in Conflicts)
        {
            if (given.Contains(a) && given.Contains(b))
                throw new CommandLineException($"{a} and {b} cannot go together: {why}");
        }
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new CommandLineException($"{flag} needs a value (see --help)");
        if (args[i + 1].Length == 0)
            throw new CommandLineException($"{flag} needs a value, not an empty string (see --help)");
        if (args[i + 1].Length > MaxValueChars)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture,
                $"{flag} takes a value of at most {MaxValueChars} characters (the longest path there is), not '{Quoted.Cut(args[i + 1])}'"));
        return args[++i];
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new CommandLineException($"--size takes WIDTHxHEIGHT in pixels, each 64 to 16384, like 540x960; got '{Quoted.Cut(text)}'");
        return (w, h);
    }

    private static double ParseMinutes(string text, string flag)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > MaxSoakMinutes)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture,
                $"{flag} takes a number of minutes above 0 and at most {MaxSoakMinutes} (a week), like 30 or 0.5; got '{Quoted.Cut(text)}'"));
        return v;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static int ParseInt(string text, string flag, int min, int max)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture, $"{flag} takes a whole number from {min} to {max}, not '{Quoted.Cut(text)}'"));
        return (int)v;
    }
}
