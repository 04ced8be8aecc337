using System.Numerics;

namespace Platform.Backends;

/// <summary>The seam to the graphics device: it draws a frame's <see cref="DrawList"/>.</summary>
public interface IGraphicsBackend : IDisposable
{
    /// <summary>Draws the frame (the headless backend only counts it).</summary>
    void Render(DrawList frame);

    /// <summary>The size in pixels of <paramref name="text"/> at <paramref name="fontSize"/> (lines split at '\n').</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>What the last <see cref="Render"/> did.</summary>
    FrameStats LastFrame { get; }

    /// <summary>Asks for a PNG of the next frame drawn; false when the backend cannot take pictures.</summary>
    bool RequestScreenshot(string path);

    /// <summary>The file the last screenshot was written to, or null when none was.</summary>
    string? LastScreenshot { get; }
}
