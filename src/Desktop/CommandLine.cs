using System.Globalization;

namespace Pinfall.Desktop;

/// <summary>Reads the program's flags (see <see cref="HelpText"/>).</summary>
public static class CommandLine
{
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

          --help               this text

        exit codes: 0 done, 1 bad input (content, flags), 2 the environment (no display, no GPU)
        """;

    /// <summary>Reads <paramref name="args"/>; throws <see cref="CommandLineException"/> for a flag that cannot be used.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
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
                    o.Launch = o.Launch with { Level = Value(args, ref i, flag) };
                    break;
                case "--seed":
                    o.Seed = ParseInt(Value(args, ref i, flag), flag, min: null);
                    break;
                case "--levels":
                    var which = Value(args, ref i, flag);
                    if (which != "all")
                        throw new CommandLineException($"--levels takes 'all', not '{which}'");
                    o.Launch = o.Launch with { AllLevels = true };
                    break;
                case "--autoplay":
                    var careless = i + 1 < args.Count && args[i + 1] == "careless";
                    if (careless)
                        i++;
                    o.Launch = o.Launch with { Autoplay = true, AutoplayCareless = careless };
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
                    o.Launch = o.Launch with { PauseOnBlur = false };
                    break;
                case "--soak":
                    o.Launch = o.Launch with { SoakMinutes = ParseMinutes(Value(args, ref i, flag), flag) };
                    break;
                case "--frames":
                    o.Frames = ParseInt(Value(args, ref i, flag), flag, min: 1);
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
                case "--check":
                    o.Check = true;
                    break;
                default:
                    throw new CommandLineException(flag.StartsWith('-') ? $"unknown flag '{flag}' (see --help)" : $"unexpected '{flag}' (see --help)");
            }
        }
        if (o.Check && !o.BakeAll)
            throw new CommandLineException("--check goes with --bake-all");
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new CommandLineException($"{flag} needs a value (see --help)");
        if (args[i + 1].Length == 0)
            throw new CommandLineException($"{flag} needs a value, not an empty string (see --help)");
        return args[++i];
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new CommandLineException($"--size takes WIDTHxHEIGHT in pixels, each 64 to 16384, like 540x960; got '{text}'");
        return (w, h);
    }

    private static double ParseMinutes(string text, string flag)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || v <= 0 || !double.IsFinite(v))
            throw new CommandLineException($"{flag} takes a number of minutes above 0, like 30 or 0.5; got '{text}'");
        return v;
    }

    /// <summary>A whole number of at least <paramref name="min"/> (any, when null).</summary>
    private static int ParseInt(string text, string flag, int? min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new CommandLineException($"{flag} takes a whole number{(min is { } m ? $" from {m}" : "")}, not '{text}'");
        return v;
    }
}
