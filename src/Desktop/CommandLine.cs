/*
 * Turns the argument words into a ProgramOptions by finding each flag's row in a table and running
 * that row's Apply delegate, which writes its setting into the options and takes any value words
 * through a FlagReader. Combinations are judged only after the last word, from data the rows
 * carry: Takes lists what may stand beside a command, NeedsCommand marks a flag that means nothing
 * without one, and Refuses names pairs that clash. An unknown word or a bad combination throws
 * CommandLineException, so the half-filled options are not returned. The help text is laid out
 * from the same rows when the class is initialised, while each parse works on its own lists.
 */
using System.Globalization;
using System.Text;
using Platform;

namespace Pinfall.Desktop;

/// <summary>Reads the program's flags: one table (<see cref="Flags"/>) makes the parser, <see cref="HelpText"/> and the tests' lists.</summary>
public static class CommandLine
{
    /// <summary>The longest value a flag takes: the longest path the system opens, so no message echoes more.</summary>
    public const int MaxValueChars = 4096;

    /// <summary>The longest soak: a week.</summary>
    public const double MaxSoakMinutes = 7 * 24 * 60;

    /// <summary>
    /// These are both the headings printed in the help and the keys its rows are grouped by. Their
    /// order here has no effect: a heading appears where its first flag stands in the table.
    /// </summary>
    private const string Window = "window", Folders = "folders", Play = "play", Running = "running and recording",
        Development = "development", Tools = "tools";

    /// <summary>The flags most commands go with, besides their own: where the content and the data are, and the developers' build.</summary>
    private static readonly string[] ToolFlags = ["--content", "--data-dir", "--dev"];

    /// <summary>Every flag, in the order <c>--help</c> lists them (by group, each group where its first flag is).</summary>
    public static readonly Flag[] Flags =
    [
        new("--size", "WxH", Window, $"window size in pixels (default {ProgramOptions.DefaultWidth}x{ProgramOptions.DefaultHeight}; the editor's {Editor.EditorWindow.DefaultWidth}x{Editor.EditorWindow.DefaultHeight}, or the screen)",
            (o, r) => o.Size = r.Size()),
        new("--fullscreen", "", Window, "start in borderless fullscreen (F11 switches at any time)", (o, _) => o.Fullscreen = true),
        new("--headless", "", Window, "no window: frames advance at 1/60 s as fast as the machine allows", (o, _) => o.Headless = true)
        {
            Refuses = [("--fullscreen", "a headless run has no window to fill")],
        },

        new("--data-dir", "DIR", Folders, "where saves, preferences and the log live\n(default $XDG_DATA_HOME/pinfall or ~/.local/share/pinfall)",
            (o, r) => o.DataDir = r.Value()),
        new("--content", "DIR", Folders, "read the game's content from DIR instead of ./content", (o, r) => o.ContentDir = r.Value()),

        new("--level", "N|NAME", Play, "play from a level, for this run only (saved progress is not touched): its number from 1, or its file name",
            (o, r) => o.Game = o.Game with { Level = r.Value() }),
        new("--seed", "N", Play, "seed of the shared random source", (o, r) => o.Seed = r.Int(int.MinValue, int.MaxValue)),
        new("--levels", "all", Play, "play every level once in order, from the first (or --level), and quit", (o, r) =>
        {
            // The value is read even though only one is accepted, so the reader moves past it and
            // the parse loop does not meet it as a stray word.
            var which = r.Value();
            // The comparison is exact, so "ALL" is refused as well. The echoed value goes through
            // Quoted.Cut because it is whatever the user typed.
            if (which != "all")
                throw new CommandLineException($"--levels takes 'all', not '{Quoted.Cut(which)}'");
            // The with expression changes one setting and keeps the others, so flags that share
            // Game add up in either order: "--level 3 --levels all" leaves Level at "3" and
            // AllLevels true.
            o.Game = o.Game with { AllLevels = true };
        }),
        new("--autoplay", "[careless]", Play, "the bot draws the strokes (careless: short strokes at random places and times)",
            (o, r) => o.Game = o.Game with { Autoplay = true, AutoplayCareless = r.Word("careless") }),
        new("--no-input", "", Play, "ignore the mouse and keyboard", (o, _) => o.Launch = o.Launch with { NoInput = true }),

        new("--frames", "N", Running, string.Create(CultureInfo.InvariantCulture,
                $"quit after N frames (headless without it: until the game quits, at most {GameRunner.DefaultHeadlessFrames:N0} frames, {GameRunner.AllLevelsHeadlessFrames:N0} with --levels all, no limit with --soak, or the input script's end if later)"),
            (o, r) => o.Frames = r.Int(1, InputScript.MaxFrame)),
        new("--screenshot", "FILE", Running, "save a PNG of the last frame (needs a window)", (o, r) => o.Screenshot = r.Value()),
        new("--input-script", "FILE", Running, "scripted input, one action a line:\n"
                + "FRAME down X Y | FRAME move X Y | FRAME up X Y |\nFRAME key NAME | FRAME time SECONDS | FRAME screenshot FILE\n"
                + "(pixels from the top left of the window)",
            (o, r) => o.InputScript = r.Value()),
        new("--record", "FILE", Running, "write the run's input to FILE as an input script", (o, r) => o.Launch = o.Launch with { Record = r.Value() }),
        new("--audio-out", "FILE.wav", Running, "mix every sound played into a WAV file", (o, r) => o.Launch = o.Launch with { AudioOut = r.Value() }),
        new("--soak", "MINUTES", Running, "keep playing levels for MINUTES of wall-clock time",
            (o, r) => o.Game = o.Game with { SoakMinutes = r.Minutes() }),

        new("--demo", "", Development, "play the demo scene instead of the game's", (o, _) => o.Demo = true)
        {
            Refuses = [("--level", "the demo scene has no levels"), ("--levels", "the demo scene has no levels")],
        },
        new("--dev", "", Development, "run as a development build (a Debug build always is one; development-only objects stay in) "
                + "and show the developers' log lines on the terminal too",
            (o, _) => o.Launch = o.Launch with { Dev = true }),
        new("--debug-draw", "", Development, "draw gizmos", (o, _) => o.Launch = o.Launch with { DebugDraw = true }),
        new("--no-pause-on-blur", "", Development, "keep running when the window loses focus", (o, _) => o.Game = o.Game with { PauseOnBlur = false }),

        new("--validate", "", Tools, "check the content and report every problem", (o, _) => o.Validate = true) { Takes = ToolFlags },
        new("--edit", "FILE|NAME", Tools, "open a level in the editor: a level document, or a level's name "
                + "(a name that is not shipped is your own level, kept in the data folder's levels/)",
            (o, r) => o.EditFile = r.Value())
        {
            Takes = [.. ToolFlags, "--size", "--fullscreen", "--frames", "--screenshot", "--debug-draw", "--no-pause-on-blur"],
        },
        new("--bake", "FILE", Tools, "build and store a level's track mesh", (o, r) => o.BakeFile = r.Value()) { Takes = ToolFlags },
        new("--bake-all", "[--check]", Tools, "bake every level (--check: only report stale ones)", (o, _) => o.BakeAll = true)
        {
            Takes = [.. ToolFlags, "--check"],
        },
        new("--generate-levels", "[--check]", Tools, "write the shipped levels and the level list from their layouts (--check: only report what differs)",
            (o, _) => o.GenerateLevels = true)
        {
            Takes = ["--content", "--dev", "--check"],
        },
        new("--check", "", Tools, "with --bake-all or --generate-levels: only report, write nothing", (o, _) => o.Check = true) { NeedsCommand = true },
        new("--check-level", "FILE|NAME", Tools, "play a level headless with the bot, with no input and with five careless seeds, "
                + "and print how each run ended; exit 1 when the bot cannot win or no input does not lose",
            (o, r) => o.CheckLevel = r.Value())
        {
            Takes = ToolFlags,
        },
        new("--export-level", "NAME FILE", Tools, "write your level NAME (its document and stored mesh) into FILE, a shared level (.pinlevel)",
            (o, r) => o.ExportLevel = (r.Value(), r.Value()))
        {
            // Any flag outside this list is refused beside the command. The two Value calls above
            // run left to right, so the first word after the flag becomes NAME and the second
            // FILE; swapping them would swap the arguments.
            Takes = ToolFlags,
        },
        new("--import-level", "FILE", Tools, "check a shared level fully and add it to your levels (under a new name when its name is taken)",
            (o, r) => o.ImportLevel = r.Value())
        {
            Takes = ToolFlags,
        },
        new("--help", "", Tools, "this text", (o, _) => o.Help = true) { Aliases = ["-h"] },
    ];

    /// <summary>What the program's exit code means.</summary>
    public static readonly (int Code, string Meaning)[] ExitCodes =
    [
        (Program.Done, "done"),
        (Program.BadInput, "bad input (content, flags, an input script)"),
        (Program.Environment, "the environment (no display, no OpenGL)"),
        (Program.SoakFault, "a soak found a fault"),
    ];

    /// <summary>
    /// Static initialisers run in the order they are written, and MakeHelp reads Flags and
    /// ExitCodes, so this must stay below both. Above them it would find null and the class would
    /// fail to initialise.
    /// </summary>
    public static string HelpText { get; } = MakeHelp();

    /// <summary>Reads <paramref name="args"/>; throws <see cref="CommandLineException"/> for a flag that cannot be used.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        // Holds table rows rather than words, so a flag given by its alias is judged under its
        // main name.
        var given = new List<Flag>();
        var seen = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // Each turn of the loop starts on a flag word, since the values of the flag before
            // were already skipped. So "--input-script run --record run" does not count "run" as
            // given twice.
            var word = args[i];
            // The word can be echoed whole here: it is in the list only if an earlier turn found
            // it in the table, as an unknown word ends the parse.
            if (seen.Contains(word))
                throw new CommandLineException($"{word} is given twice");
            seen.Add(word);
            // A word with a leading dash is reported as a misspelt flag, any other as a leftover.
            // In "--demo 3" the demo flag reads no value, so "3" arrives here and is called
            // unexpected.
            var flag = Array.Find(Flags, f => f.Is(word))
                ?? throw new CommandLineException(word.StartsWith('-') ? $"unknown flag '{Quoted.Cut(word)}' (see --help)" : $"unexpected '{Quoted.Cut(word)}' (see --help)");
            var reader = new FlagReader(args, i);
            flag.Apply(o, reader);
            // Continues from the last word the flag used, and the loop's own increment then steps
            // to the next flag. For "--seed 7 --demo" the reader starts at 0 and ends at 1, so the
            // next turn reads index 2.
            i = reader.At;
            given.Add(flag);
        }
        // Waits for the whole line, so the verdict does not depend on the order in which the flags
        // were typed.
        RefuseConflicts(given);
        return o;
    }

    /// <summary>Throws for flags that cannot go together: a flag without its command, two commands, a flag its command ignores, or game flags that undo each other.</summary>
    private static void RefuseConflicts(List<Flag> given)
    {
        foreach (var flag in given.Where(f => f.NeedsCommand))
        {
            // The commands that accept the flag are found by searching the Takes lists, which also
            // supplies the message: "--check" alone is told it goes with --bake-all or
            // --generate-levels.
            var takers = Flags.Where(c => c.Takes?.Contains(flag.Name) == true).ToList();
            if (!takers.Any(given.Contains))
                throw new CommandLineException($"{flag.Name} goes with {string.Join(" or ", takers.Select(c => c.Name))}");
        }
        // Help may accompany a command although no Takes list names it; left in, "--bake FILE
        // --help" would be refused as a stray flag. The check above has already run, so "--help
        // --check" still throws.
        given.RemoveAll(f => f.Name == "--help");
        // Walks the table rather than the given flags, so a message about two commands names them
        // in table order.
        var commands = Flags.Where(f => f.IsCommand && given.Contains(f)).ToList();
        if (commands.Count > 1)
            throw new CommandLineException($"{commands[0].Name} and {commands[1].Name} cannot go together: each is a command of its own");
        if (commands.Count == 1)
        {
            var command = commands[0];
            // The command is skipped because it is not in its own Takes list. The null-forgiving
            // mark relies on IsCommand being true only for rows that set Takes. As an example,
            // "--generate-levels --data-dir DIR" is refused, since that row leaves --data-dir out.
            if (given.FirstOrDefault(f => f != command && !command.Takes!.Contains(f.Name)) is { } stray)
                throw new CommandLineException($"{stray.Name} does not go with {command.Name}, which {(command.Name == "--edit" ? "opens the editor" : "plays nothing")}");
            // Refuses is not consulted for a command. The rows that declare such pairs, --headless
            // and --demo, are in no Takes list and were refused just above.
            return;
        }
        foreach (var flag in Flags.Where(given.Contains))
        {
            // A pair is declared on one row only, yet is caught in either order: "--fullscreen
            // --headless" is found when the --headless row is reached.
            foreach (var (other, why) in flag.Refuses)
            {
                if (given.Any(f => f.Name == other))
                    throw new CommandLineException($"{flag.Name} and {other} cannot go together: {why}");
            }
        }
    }

    /// <summary>Help column: a flag and its value words, then its help from here, wrapped to <see cref="HelpWidth"/>.</summary>
    private const int HelpColumn = 23, HelpWidth = 92;

    private static string MakeHelp()
    {
        var text = new StringBuilder("Pinfall: draw strokes, roll balls, knock pins.\n\nusage: Pinfall [flags]\n");
        foreach (var group in Flags.GroupBy(f => f.Group))
        {
            // GroupBy yields groups in order of first appearance and keeps the rows in order
            // within each, so the table alone decides the layout.
            text.Append('\n').Append(group.Key).Append('\n');
            foreach (var flag in group)
            {
                var head = "  " + string.Join(", ", [flag.Usage, .. flag.Aliases]);
                text.Append(head);
                var column = head.Length;
                // A head of 22 characters still leaves one space before the help, but one of 23
                // would touch it, so from there on the help starts on a line of its own.
                if (column >= HelpColumn)
                {
                    text.Append('\n');
                    column = 0;
                }
                // The text gets what the left column leaves, 92 - 23 = 69 characters a line.
                foreach (var line in Wrap(flag.Help, HelpWidth - HelpColumn))
                {
                    // The first line is padded only by what the head left free; with column then
                    // at 0, later lines get the full 23 spaces and align under it.
                    text.Append(' ', HelpColumn - column).Append(line).Append('\n');
                    column = 0;
                }
            }
        }
        // Taken from the rows, so a new Refuses pair shows up in the help by itself, written as
        // "--headless --fullscreen".
        var refused = Flags.SelectMany(f => f.Refuses.Select(r => $"{f.Name} {r.Flag}"));
        text.Append("\nFlags that cannot go together are refused: two commands, a flag its command ignores,\n")
            .AppendJoin(", ", refused).Append(".\n\nexit codes\n");
        foreach (var (code, meaning) in ExitCodes)
            text.Append(CultureInfo.InvariantCulture, $"  {code}  {meaning}\n");
        return text.ToString().TrimEnd();
    }

    /// <summary>The lines of <paramref name="help"/> at most <paramref name="width"/> wide, breaking at spaces and at each new line.</summary>
    private static IEnumerable<string> Wrap(string help, int width)
        => help.Split('\n').SelectMany(paragraph => TextWrap.Words(paragraph, width));
}
