namespace Platform;

/// <summary>
/// The lines a run ends with: the program prints them when the run is over (its frames are used up,
/// the game quit or the window closed). Game code adds lines as things finish (a level played) and
/// writers that make their line at the end (the closing summary), all printed in the order added.
/// </summary>
public sealed class RunSummary
{
    private readonly List<Action<TextWriter>> _writers = [];

    /// <summary>Adds a finished line.</summary>
    public void Add(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _writers.Add(w => w.WriteLine(line));
    }

    /// <summary>Adds a writer called when the run ends, to write the lines known only then.</summary>
    public void Add(Action<TextWriter> writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writers.Add(writer);
    }

    /// <summary>Writes every line, in the order added.</summary>
    public void WriteTo(TextWriter output)
    {
        foreach (var write in _writers)
            write(output);
    }
}
