using System.Numerics;

namespace Platform;

/// <summary>
/// The user interface's drawing for one frame: draw commands in order (canvases by sorting order,
/// elements in hierarchy order) over one vertex buffer. Rebuilt every frame without allocating once
/// its buffers have grown; a backend reads it after the world's draw phase.
/// </summary>
public sealed class UiBatch
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private UiDrawCommand[] _commands = new UiDrawCommand[128];
    private int _vertexCount;
    private int _commandCount;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    public void Clear()
    {
        _vertexCount = 0;
        // Commands hold references to labels, strings and sprites: let them go.
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
    }

    /// <summary>Starts a triangle list; returns its command index for <see cref="EndTriangles"/>.</summary>
    internal int BeginTriangles(Canvas canvas, Sprite? sprite)
    {
        ref var c = ref NextCommand();
        c.Kind = UiDrawKind.Triangles;
        c.Canvas = canvas;
        c.Sprite = sprite;
        c.FirstVertex = _vertexCount;
        return _commandCount - 1;
    }

    internal void AddVertex(Vector3 position, Vector2 uv, Color color)
    {
        if (_vertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var v = ref _vertices[_vertexCount++];
        v.Position = position;
        v.Uv = uv;
        v.Color = color;
    }

    internal void EndTriangles(int command)
    {
        ref var c = ref _commands[command];
        c.VertexCount = _vertexCount - c.FirstVertex;
        // Consecutive lists with the same texture and canvas draw as one.
        if (command > 0)
        {
            ref var previous = ref _commands[command - 1];
            if (previous.Kind == UiDrawKind.Triangles && ReferenceEquals(previous.Sprite, c.Sprite)
                && ReferenceEquals(previous.Canvas, c.Canvas) && previous.FirstVertex + previous.VertexCount == c.FirstVertex)
            {
                previous.VertexCount += c.VertexCount;
                c = default;
                _commandCount--;
            }
        }
    }

    internal void AddText(Canvas canvas, TextLabel label, string text, Font font)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Corners(label.RectTransform.LaidOutRect, corners);
        var m = label.Transform.LocalToWorld;
        var color = label.DrawColor;
        ref var c = ref NextCommand();
        c.Kind = UiDrawKind.Text;
        c.Canvas = canvas;
        c.FirstVertex = _vertexCount;
        c.VertexCount = 4;
        c.Label = label;
        c.Text = text;
        c.Font = font;
        c.PixelSize = label.FontSize * label.Transform.LossyScale.Y;
        c.Alignment = label.Alignment;
        c.Color = color;
        for (var i = 0; i < 4; i++)
            AddVertex(Vector3.Transform(corners[i], m), Vector2.Zero, color);
    }

    private ref UiDrawCommand NextCommand()
    {
        if (_commandCount == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }
}
