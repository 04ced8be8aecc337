namespace Platform;

/// <summary>A line of an input script that cannot be read; the message names the file and the line.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string source, int line, string problem)
        : base($"input script '{source}' line {line}: {problem}")
    {
        Source = source;
        Line = line;
    }

    /// <summary>The 1-based line number.</summary>
    public int Line { get; }

    /// <summary>The script's file name (or a description).</summary>
    public new string Source { get; }
}
