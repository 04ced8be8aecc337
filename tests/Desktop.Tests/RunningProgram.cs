using System.Diagnostics;

namespace Pinfall.Desktop.Tests;

/// <summary>The real program started in the background, so that a test can drive its window while it runs and read what it prints.</summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Lock _lock = new();

    private RunningProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static RunningProgram Start(IEnumerable<string> args, string display, IReadOnlyDictionary<string, string>? environment = null)
        => new(Process.Start(ProgramRun.StartInfo(args, display, environment))!);

    /// <summary>Everything printed so far, one entry a line.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
                return [.. _lines];
        }
    }

    /// <summary>Waits until a line equal to <paramref name="line"/> was printed; false if the program ended or the wait ran out first.</summary>
    public bool WaitForLine(string line, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wait)
        {
            if (Lines.Contains(line))
                return true;
            if (_process.HasExited)
                return _process.WaitForExit(1000) && Lines.Contains(line);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the program to end by itself and returns its exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(TimeSpan wait)
    {
        if (!_process.WaitForExit(wait))
            return null;
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>True once the program has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Kills the program at once (SIGKILL: no code of its own runs) and waits until everything it printed is read.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself first.
        }
        _process.WaitForExit();
    }

    public override string ToString() => string.Join('\n', Lines);

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(true);
        _process.WaitForExit();
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (_lock)
            _lines.Add(line);
    }
}
