using System.Globalization;
using Platform;

namespace Pinfall.Desktop;

/// <summary>
/// One line of <see cref="CommandLine.Flags"/>: the flag's name, the words that follow it as <c>--help</c>
/// and the README write them, the group it is listed under, its help, and what it sets in the options.
/// </summary>
public sealed record Flag(string Name, string Value, string Group, string Help, Action<ProgramOptions, FlagReader> Apply)
{
    /// <summary>Other spellings of the flag (<c>-h</c>).</summary>
    public string[] Aliases { get; init; } = [];

    /// <summary>For a command (a tool that runs alone): the flags it goes with besides itself; any other is refused. Null for the rest.</summary>
    public string[]? Takes { get; init; }

    /// <summary>Flags that undo this one, with the reason; refused together in a run of the game.</summary>
    public (string Flag, string Why)[] Refuses { get; init; } = [];

    /// <summary>The flag means something only to the commands that take it, and is refused without one.</summary>
    public bool NeedsCommand { get; init; }

    public bool IsCommand => Takes is not null;

    /// <summary>The flag as the help and the README write it: its name and value words (<c>--size WxH</c>).</summary>
    public string Usage => Value.Length == 0 ? Name : $"{Name} {Value}";

    public bool Is(string word) => word == Name || Aliases.Contains(word);
}

/// <summary>Reads the values that follow the flag at hand, each checked (present, not empty, not another flag, not too long).</summary>
public sealed class FlagReader(IReadOnlyList<string> args, int at)
{
    /// <summary>The position of the word read last: the flag itself, then each of its values.</summary>
    public int At { get; private set; } = at;

    public string Flag { get; } = args[at];

    /// <summary>The next word, which the flag needs.</summary>
    public string Value()
    {
        if (At + 1 >= args.Count || (args[At + 1].StartsWith("--", StringComparison.Ordinal) && args[At + 1].Length > 2))
            throw new CommandLineException($"{Flag} needs a value (see --help)");
        if (args[At + 1].Length == 0)
            throw new CommandLineException($"{Flag} needs a value, not an empty string (see --help)");
        if (args[At + 1].Length > CommandLine.MaxValueChars)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture,
                $"{Flag} takes a value of at most {CommandLine.MaxValueChars} characters (the longest path there is), not '{Quoted.Cut(args[At + 1])}'"));
        return args[++At];
    }

    /// <summary>Takes the next word when it is <paramref name="word"/> (an optional value).</summary>
    public bool Word(string word)
    {
        if (At + 1 >= args.Count || args[At + 1] != word)
            return false;
        At++;
        return true;
    }

    /// <summary>The next word as a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(int min, int max)
    {
        var text = Value();
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture, $"{Flag} takes a whole number from {min} to {max}, not '{Quoted.Cut(text)}'"));
        return (int)v;
    }

    /// <summary>The next word as a number of minutes above 0 and at most <see cref="CommandLine.MaxSoakMinutes"/>.</summary>
    public double Minutes()
    {
        var text = Value();
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > CommandLine.MaxSoakMinutes)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture,
                $"{Flag} takes a number of minutes above 0 and at most {CommandLine.MaxSoakMinutes} (a week), like 30 or 0.5; got '{Quoted.Cut(text)}'"));
        return v;
    }

    /// <summary>The next word as WIDTHxHEIGHT in pixels, each 64 to 16384.</summary>
    public (int Width, int Height) Size()
    {
        var text = Value();
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new CommandLineException($"{Flag} takes WIDTHxHEIGHT in pixels, each 64 to 16384, like 540x960; got '{Quoted.Cut(text)}'");
        return (w, h);
    }
}
