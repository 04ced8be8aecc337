using System.Globalization;
using System.Text.RegularExpressions;

namespace Pinfall.Desktop.Tests;

/// <summary>The flag table against what is made from it and what is written about it: the parser, the README.</summary>
public sealed partial class FlagTableTests
{
    public static TheoryData<string> Flags => [.. CommandLine.Flags.Select(f => f.Name)];

    [Fact]
    public void TheTableNamesOnlyItsOwnFlags()
    {
        var names = CommandLine.Flags.SelectMany(f => f.Aliases.Prepend(f.Name)).ToList();

        Assert.Equal(names.Distinct(), names);
        foreach (var flag in CommandLine.Flags)
        {
            Assert.All(flag.Takes ?? [], taken => Assert.Contains(taken, names));
            Assert.All(flag.Refuses, refused => Assert.Contains(refused.Flag, names));
            if (flag.NeedsCommand)
                Assert.Contains(CommandLine.Flags, c => c.Takes?.Contains(flag.Name) == true);
        }
    }

    /// <summary>Each flag parses with the words its help shows after it, optional ones left out and given.</summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public void EachFlagTakesTheValueWordsItShows(string name)
    {
        var flag = CommandLine.Flags.Single(f => f.Name == name);
        var words = flag.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var required = words.Where(w => !w.StartsWith('[')).Select(Sample).ToList();
        var optional = words.Where(w => w.StartsWith('[')).Select(w => w.Trim('[', ']')).ToList();
        // A flag that needs a command is tried with the first that takes it, after it.
        string[] command = flag.NeedsCommand ? [CommandLine.Flags.First(c => c.Takes?.Contains(name) == true).Name] : [];

        CommandLine.Parse([name, .. required, .. command]);
        CommandLine.Parse([name, .. required, .. optional, .. command]);
        if (required.Count > 0)
            Assert.Throws<CommandLineException>(() => CommandLine.Parse([name, .. required.SkipLast(1)]));
    }

    [Fact]
    public void TheReadmeListsTheTablesFlagsWithTheirValueWords()
    {
        var table = CommandLine.Flags.SelectMany(f => f.Aliases.Prepend(f.Usage)).Order().ToList();

        Assert.Equal(table, ReadmeFlags().Order().ToList());
    }

    [Fact]
    public void TheReadmeGivesTheExitCodesAndHeadlessLengthsOfTheCode()
    {
        var readme = Spaced(File.ReadAllText(Path.Combine(WindowTests.RepositoryRoot(), "README.md")));

        Assert.Contains("Exit codes: " + string.Join(", ", CommandLine.ExitCodes.Select(e => $"{e.Code} {e.Meaning}")) + ".", readme);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"at most {GameRunner.DefaultHeadlessFrames:N0} frames"), readme);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"{GameRunner.AllLevelsHeadlessFrames:N0} with `--levels all`"), readme);
    }

    [Fact]
    public void TheHelpGivesEveryFlagAndExitCode()
    {
        foreach (var flag in CommandLine.Flags)
            Assert.Contains("  " + flag.Usage, CommandLine.HelpText);
        foreach (var (code, meaning) in CommandLine.ExitCodes)
            Assert.Contains($"  {code}  {meaning}", CommandLine.HelpText);
    }

    /// <summary>A value the parser takes for a word of the help (<c>N</c>, <c>WxH</c>, <c>all</c> …).</summary>
    private static string Sample(string word) => word switch
    {
        "WxH" => "800x600",
        "N" or "N|NAME" or "MINUTES" => "2",
        "all" => "all",
        _ => "x",
    };

    /// <summary>Every flag (with its value words) in the first column of the README's flag table.</summary>
    private static IEnumerable<string> ReadmeFlags()
    {
        var lines = File.ReadAllLines(Path.Combine(WindowTests.RepositoryRoot(), "README.md"));
        var start = Array.IndexOf(lines, "| Flag | Meaning |");
        Assert.True(start >= 0, "the README has no '| Flag | Meaning |' table");
        foreach (var row in lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|')))
        {
            var cell = row.Replace("\\|", "\u0001", StringComparison.Ordinal).Split('|')[1];
            foreach (Match m in Code().Matches(cell))
                yield return m.Groups[1].Value.Replace('\u0001', '|');
        }
    }

    private static string Spaced(string text) => Whitespace().Replace(text, " ");

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Code();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
