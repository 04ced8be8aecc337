namespace Platform;

/// <summary>
/// A line (or lines, split at '\n') of text in the element's rectangle: its size in canvas units, its
/// colour and its alignment. It draws with <see cref="Font"/>, or with the user interface's default
/// font (the system's sans-serif TrueType font, else the built-in one). Characters the font lacks are
/// drawn as the font's fallback glyph (<see cref="DisplayText"/>).
/// </summary>
public sealed class TextLabel : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private TextAlignment alignment = TextAlignment.Center;
    [SerializeField] private Font? font;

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

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The font; null uses the user interface's default font.</summary>
    public Font? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>The font the label draws with.</summary>
    public Font ResolvedFont => font ?? World?.FindModule<UiSystem>()?.DefaultFont ?? Font.Default;

    /// <summary>The text as drawn: every character the font lacks replaced by its fallback glyph.</summary>
    public string DisplayText
    {
        get
        {
            var f = ResolvedFont;
            if (!ReferenceEquals(_displayFor, text) || !ReferenceEquals(_displayFont, f))
            {
                _display = f.Substitute(text);
                _displayFor = text;
                _displayFont = f;
            }
            return _display;
        }
    }

    internal override void Emit(UiBatch batch, Canvas canvas)
    {
        var shown = DisplayText;
        if (shown.Length == 0 || fontSize <= 0f)
            return;
        batch.AddText(canvas, this, shown, ResolvedFont);
    }
}
