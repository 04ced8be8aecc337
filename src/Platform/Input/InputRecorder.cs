using System.Globalization;
using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Writes what a world's input source gave, frame by frame, as an <see cref="InputScript"/>: a
/// <c>down</c>, <c>up</c> or <c>move</c> line on each frame the pointer's button or position changed,
/// a <c>key</c> line for each key pressed, and a <c>time</c> line whenever the frame's length changes. Whatever drives the input (the window, a script, the
/// bot) is recorded, since the world hands every frame's sample here. Positions are written from the
/// top left, the height as the screen height minus the engine's value in double precision, so that an
/// <see cref="InputScriptPlayer"/> gives back the very floats the run saw and the run replays bit for bit.
/// Touch screens' fingers, the right and middle buttons and the mouse wheel are not recorded.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly Func<int> _screenHeight;
    private readonly Func<float>? _frameTime;
    private float _lastFrameTime = HeadlessHost.DefaultFrameTime;
    private int _frame;
    private bool _held;
    private Vector2 _position;

    /// <param name="writer">Where the lines go; the recorder owns it and closes it when disposed.</param>
    /// <param name="screenHeight">The window's height in pixels now, to turn positions to the top left.</param>
    /// <param name="frameTime">How long the frame being sampled lasts; when given, a <c>time</c> line is written whenever it differs from the frame before (from a headless run's 1/60 s), so a window run replays headless with its own frame times.</param>
    public InputRecorder(TextWriter writer, Func<int> screenHeight, Func<float>? frameTime = null)
    {
        _writer = writer;
        _screenHeight = screenHeight;
        _frameTime = frameTime;
    }

    /// <summary>Writes a comment line (a note on how the run was made).</summary>
    public void Comment(string text)
    {
        _writer.Write("# ");
        _writer.WriteLine(text);
    }

    /// <summary>Records one frame's sample; the world calls it once a frame, right after its source filled <paramref name="input"/>.</summary>
    public void Capture(RawInput input)
    {
        _frame++;
        if (_frameTime?.Invoke() is { } time && BitConverter.SingleToInt32Bits(time) != BitConverter.SingleToInt32Bits(_lastFrameTime))
        {
            _lastFrameTime = time;
            WriteFrame();
            _writer.Write(" time ");
            Span<char> seconds = stackalloc char[24];
            time.TryFormat(seconds, out var n, "R", CultureInfo.InvariantCulture);
            _writer.Write(seconds[..n]);
            _writer.WriteLine();
        }
        var position = input.PointerPosition;
        if (input.PointerHeld != _held)
            WritePointer(input.PointerHeld ? "down" : "up", position);
        else if (position != _position)
            WritePointer("move", position);
        _held = input.PointerHeld;
        _position = position;
        foreach (var key in input.KeysPressed)
        {
            WriteFrame();
            _writer.Write(" key ");
            _writer.WriteLine(key);
        }
    }

    /// <summary>Writes out what is buffered.</summary>
    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();

    private void WritePointer(string action, Vector2 position)
    {
        WriteFrame();
        _writer.Write(' ');
        _writer.Write(action);
        Span<char> number = stackalloc char[40];
        _writer.Write(' ');
        position.X.TryFormat(number, out var n, "R", CultureInfo.InvariantCulture);
        _writer.Write(number[..n]);
        _writer.Write(' ');
        (_screenHeight() - (double)position.Y).TryFormat(number, out n, "R", CultureInfo.InvariantCulture);
        _writer.Write(number[..n]);
        _writer.WriteLine();
    }

    private void WriteFrame()
    {
        Span<char> number = stackalloc char[12];
        _frame.TryFormat(number, out var n, default, CultureInfo.InvariantCulture);
        _writer.Write(number[..n]);
    }
}
