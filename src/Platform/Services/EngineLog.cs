namespace Platform;

/// <summary>
/// A world's log at info, warning and error level: kept in memory for tests (<see cref="Entries"/>),
/// and written to the console and a log file when those are set. The file never stops the game: once it
/// passes <see cref="MaxFileBytes"/> it is renamed to FILE.1 (the one older file kept, replacing the
/// last) and a new one is begun; a write that fails (a full disk) ends the file's part with one warning,
/// and the console and memory go on.
/// Info lines and developer warnings (<see cref="DeveloperWarning"/>: what content or code did wrong, not
/// what the player's machine did) are for developers: the file gets every line, the console only what a
/// player needs unless <see cref="DeveloperLinesToConsole"/> is on.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>The size a log file grows to before it is rotated.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();
    private TextWriter? _file;
    private string? _path;
    private Func<string, Stream> _open = OpenAppend;
    private long _fileBytes;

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

    /// <summary>
    /// Also append every line to <paramref name="path"/> (the folder is created). <paramref name="open"/>
    /// opens the file for appending (a test gives a stream of its own); it is called again at each rotation.
    /// </summary>
    public void OpenFile(string path, Func<string, Stream>? open = null)
    {
        lock (_lock)
        {
            _path = path;
            _open = open ?? OpenAppend;
            Begin();
        }
    }

    private static FileStream OpenAppend(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Opens the log file; on failure the log goes on without it, saying so once.</summary>
    private void Begin()
    {
        try
        {
            var stream = _open(_path!);
            _fileBytes = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            StopFile($"Cannot write the log file '{_path}': {e.Message}");
        }
    }

    /// <summary>Writes one line to the file, rotating it first when it is full.</summary>
    private void WriteToFile(string line)
    {
        try
        {
            if (_fileBytes >= MaxFileBytes)
                Rotate();
            if (_file is null)
                return;
            _file.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            StopFile($"Cannot write the log file '{_path}' any more ({e.Message}); the log goes on without it");
        }
    }

    private void Rotate()
    {
        CloseFile();
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved (gone, say): the file is begun again in place, appended to.
        }
        Begin();
    }

    /// <summary>Gives up the file: the warning goes to memory and the console, never to the file that failed.</summary>
    private void StopFile(string warning)
    {
        CloseFile();
        _path = null;
        Keep(LogLevel.Warning, warning, "warning: " + warning, forDevelopers: false);
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its last bytes are lost with the disk that refused them.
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
        var line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        lock (_lock)
        {
            Keep(level, message, line, forDevelopers);
            if (_file is not null)
                WriteToFile(line);
        }
    }

    /// <summary>Keeps an entry in memory and prints it to the console when asked.</summary>
    private void Keep(LogLevel level, string message, string line, bool forDevelopers)
    {
        if (_entries.Count >= Capacity)
            _entries.RemoveRange(0, _entries.Count / 2);
        _entries.Add(new LogEntry(level, message));
        if (!ToConsole || (forDevelopers && !DeveloperLinesToConsole))
            return;
        try
        {
            if (level == LogLevel.Info)
                Console.Out.WriteLine(line);
            else
                Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or full console is no reason to stop the game either.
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
            CloseFile();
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
