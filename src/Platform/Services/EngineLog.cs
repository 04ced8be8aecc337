namespace Platform;

/// <summary>
/// A world's log at info, warning and error level: kept in memory for tests (<see cref="Entries"/>),
/// and written to the console and a log file when those are set. Info lines and developer warnings
/// (<see cref="DeveloperWarning"/>: what content or code did wrong, not what the player's machine did)
/// are for developers: the file gets every line, the console only what a player needs unless
/// <see cref="DeveloperLinesToConsole"/> is on.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();
    private TextWriter? _file;

    /// <summary>Writes lines to standard error as they come (warnings and errors) and standard output (info).</summary>
    public bool ToConsole { get; set; }

    /// <summary>Whether the console also gets the developers' lines (info and developer warnings); on by default, off in a player's run without <c>--dev</c>.</summary>
    public bool DeveloperLinesToConsole { get; set; } = true;

    /// <summary>The lowest level that is kept and written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>How many entries the in-memory list keeps; older ones are dropped.</summary>
    public int Capacity { get; set; } = 1_000;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return _entries.ToArray();
        }
    }

    /// <summary>Also append every line to <paramref name="path"/> (the folder is created).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Cannot write the log file '{path}': {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A warning for developers (a body fell off the course, an animator lacks a state): kept and written to the file like any warning, on the console only for developers.</summary>
    public void DeveloperWarning(string message) => Write(LogLevel.Warning, message, forDevelopers: true);

    /// <summary>Logs an exception raised by a component's code, naming its object.</summary>
    public void Exception(Exception e, EngineObject? context)
    {
        var where = context switch
        {
            Component c => $" in {c.GetType().Name} on '{SafePath(c)}'",
            SceneObject o => $" on '{o.Path}'",
            null => "",
            _ => $" in '{context.Name}'",
        };
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    public void Write(LogLevel level, string message) => Write(level, message, forDevelopers: level == LogLevel.Info);

    private void Write(LogLevel level, string message, bool forDevelopers)
    {
        if (level < MinimumLevel)
            return;
        lock (_lock)
        {
            if (_entries.Count >= Capacity)
                _entries.RemoveRange(0, _entries.Count / 2);
            _entries.Add(new LogEntry(level, message));
            var line = level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            };
            if (ToConsole && (DeveloperLinesToConsole || !forDevelopers))
            {
                if (level == LogLevel.Info)
                    Console.Out.WriteLine(line);
                else
                    Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
    }

    /// <summary>True when an entry of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_lock)
        {
            foreach (var e in _entries)
            {
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        lock (_lock)
        {
            foreach (var e in _entries)
            {
                if (e.Level == level)
                    n++;
            }
        }
        return n;
    }

    public void Clear()
    {
        lock (_lock)
            _entries.Clear();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.SceneObject.Path;
        }
        catch (InvalidOperationException)
        {
            return c.Name;
        }
    }
}
