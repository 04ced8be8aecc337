using System.Globalization;

namespace Platform;

/// <summary>
/// Scripted input, one action a line: <c>FRAME down X Y</c>, <c>FRAME move X Y</c>, <c>FRAME up X Y</c>,
/// <c>FRAME key NAME</c>, <c>FRAME time SECONDS</c> (from this frame on, frames of a headless run last
/// SECONDS, as a recorded window run's did), <c>FRAME screenshot FILE</c>. FRAME counts the world's frames from 1; X and Y
/// are pixels from the top left of the window, as a person sees it; NAME is one of <see cref="KeyNames"/>. Blank lines and lines starting
/// with '#' are ignored. Actions run in frame order, lines of the same frame in file order.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<InputAction> actions)
    {
        Actions = actions;
    }

    /// <summary>The last frame a script may name: a day of frames at 60 a second.</summary>
    public const int MaxFrame = 5_184_000;

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>The actions in the order they run.</summary>
    public IReadOnlyList<InputAction> Actions { get; }

    /// <summary>
    /// Reads a script file; a bad line throws <see cref="InputScriptException"/> naming it, a path that is
    /// no regular file of at most <see cref="MaxFileBytes"/> (a FIFO, a device) an <see cref="IOException"/>.
    /// </summary>
    public static InputScript Load(string path)
    {
        if (RegularFile.Problem(path, MaxFileBytes) is { } problem)
            throw new IOException($"it {problem}");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads script text; <paramref name="source"/> names it in errors.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var actions = new List<InputAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            actions.Add(ParseLine(line, i + 1, source));
        }
        // Stable: lines of the same frame keep their order.
        var ordered = actions.Select((a, index) => (a, index)).OrderBy(p => p.a.Frame).ThenBy(p => p.index).Select(p => p.a).ToList();
        return new InputScript(ordered);
    }

    private static InputAction ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
            throw new InputScriptException(source, number, $"expected 'FRAME ACTION …', got '{Quoted.Cut(line)}'");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame == 0)
            throw new InputScriptException(source, number, $"'{Quoted.Cut(parts[0])}' is not a frame number (frames count from 1)");
        if (frame > MaxFrame)
            throw new InputScriptException(source, number, $"frame {frame} is past the last frame a run may have ({MaxFrame}, a day at 60 frames a second)");
        var rest = parts.Length > 2 ? parts[2].Trim() : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "down":
            case "move":
            case "up":
            {
                var xy = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 || !TryNumber(xy[0], out var x) || !TryNumber(xy[1], out var y))
                    throw new InputScriptException(source, number, $"'{parts[1]}' needs two pixel coordinates X Y, got '{Quoted.Cut(rest)}'");
                var kind = parts[1].ToLowerInvariant() switch
                {
                    "down" => InputActionKind.Down,
                    "move" => InputActionKind.Move,
                    _ => InputActionKind.Up,
                };
                return new InputAction(frame, kind, x, y, "", number);
            }
            case "key":
                if (rest.Length == 0 || rest.Contains(' '))
                    throw new InputScriptException(source, number, $"'key' needs one key name, got '{Quoted.Cut(rest)}'");
                var key = KeyNames.Find(rest)
                    ?? throw new InputScriptException(source, number, $"unknown key '{Quoted.Cut(rest)}' (Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down, A-Z, 0-9, F1-F12, Delete, Minus, Equal, LeftBracket, RightBracket, Comma, Period, Shift, Ctrl, Alt)");
                return new InputAction(frame, InputActionKind.Key, 0, 0, key, number);
            case "time":
                if (!TryNumber(rest, out var seconds) || !((float)seconds > 0f))
                    throw new InputScriptException(source, number, $"'time' needs the frame's length in seconds, above 0, got '{Quoted.Cut(rest)}'");
                return new InputAction(frame, InputActionKind.FrameTime, seconds, 0, "", number);
            case "screenshot":
                if (rest.Length == 0)
                    throw new InputScriptException(source, number, "'screenshot' needs a file name");
                return new InputAction(frame, InputActionKind.Screenshot, 0, 0, rest, number);
            default:
                throw new InputScriptException(source, number, $"unknown action '{Quoted.Cut(parts[1])}' (down, move, up, key, time or screenshot)");
        }
    }

    private static bool TryNumber(string s, out double value)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)
            && float.IsFinite((float)value);
}
