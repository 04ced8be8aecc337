namespace Platform;

/// <summary>
/// The lines a run ends with: the program prints them when the run is over (its frames are used up,
/// the game quit or the window closed). Game code adds finished lines as things finish (a level
/// played) and writers that make their lines at the end (the closing summary). The finished lines come
/// first, in the order added, then the writers' lines, in the order the writers were added.
/// </summary>
public sealed class RunSummary
{
    private readonly List<string> _lines = [];
    private readonly List<Action<TextWriter>> _writers = [];

    /// <summary>Adds a finished line.</summary>
    public void Add(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _lines.Add(line);
    }

    /// <summary>Adds a writer called when the run ends, to write the lines known only then.</summary>
    public void Add(Action<TextWriter> writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writers.Add(writer);
    }

    /// <summary>Writes the finished lines, then each writer's.</summary>
    public void WriteTo(TextWriter output)
    {
        foreach (var line in _lines)
            output.WriteLine(line);
        foreach (var write in _writers)
            write(output);
    }
}
