using System.Numerics;

namespace Platform.Backends;

/// <summary>
/// The graphics backend without a window: it draws nothing, but counts what each frame would draw
/// (the same draw calls the window would make) and measures text with fixed-width letters half as
/// wide as they are high.
/// </summary>
public sealed class HeadlessGraphicsBackend : IGraphicsBackend
{
    private readonly List<string> _screenshots = [];

    /// <summary>Frames handed to <see cref="Render"/>.</summary>
    public int FramesRendered { get; private set; }

    public FrameStats LastFrame { get; private set; }

    /// <summary>Paths of screenshots asked for (none is written).</summary>
    public IReadOnlyList<string> RequestedScreenshots => _screenshots;

    public void Render(DrawList frame)
    {
        FramesRendered++;
        var instances = 0;
        var triangles = 0;
        foreach (var b in frame.Batches)
        {
            instances += b.InstanceCount;
            triangles += b.Mesh.GetSubMesh(b.SubMesh).IndexCount / 3 * b.InstanceCount;
        }
        foreach (var g in frame.Geometry)
            triangles += g.IndexCount / 3;
        LastFrame = new FrameStats(frame.DrawCallCount, frame.Batches.Length, instances, triangles, frame.Geometry.Length, frame.Overlay.Length);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * fontSize * 0.5f, lines * fontSize);
    }

    public bool RequestScreenshot(string path)
    {
        _screenshots.Add(path);
        return false;
    }

    /// <summary>Always null: nothing is drawn, so no picture is written.</summary>
    public string? LastScreenshot => null;

    public void Dispose()
    {
    }
}
