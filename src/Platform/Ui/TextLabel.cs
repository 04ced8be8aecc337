using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// A line (or lines, split at '\n') of text in the element's rectangle: its size in canvas units, its
/// colour and its alignment. It draws with the user interface's font (<see cref="UiSystem.DefaultFont"/>:
/// the system's bold sans-serif TrueType font, else the built-in one); characters the font lacks are
/// drawn as '?' (<see cref="DisplayText"/>).
/// </summary>
public sealed class TextLabel : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private TextAlign alignment = TextAlign.MiddleCenter;

    private string? _displayFor;
    private Font? _displayFont;
    private string _display = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    public TextAlign Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The text as drawn: every character the user interface's font lacks replaced by '?'.</summary>
    public string DisplayText => DisplayTextWith(World?.FindModule<UiSystem>()?.DefaultFont ?? Font.Default);

    internal override void Emit(DrawList frame, Canvas canvas, Font font)
    {
        var shown = DisplayTextWith(font);
        if (shown.Length == 0 || fontSize <= 0f)
            return;
        var r = RectTransform.LaidOutRect;
        var m = Transform.LocalToWorld;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
            var screen = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            frame.AddUiText(shown, screen, fontSize * Transform.LossyScale.Y, DrawColor, alignment);
            return;
        }
        // World text is laid out about a point of the rectangle that matches the alignment.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var anchor = new Vector3(
            column == 0 ? r.XMin : column == 1 ? r.Center.X : r.XMax,
            row == 0 ? r.YMax : row == 1 ? r.Center.Y : r.YMin,
            0f);
        frame.AddWorldText(shown, Matrix4x4.CreateTranslation(anchor) * m, fontSize, DrawColor, alignment, DepthTest);
    }

    private string DisplayTextWith(Font font)
    {
        if (!ReferenceEquals(_displayFor, text) || !ReferenceEquals(_displayFont, font))
        {
            _display = font.Substitute(text);
            _displayFor = text;
            _displayFont = font;
        }
        return _display;
    }
}
