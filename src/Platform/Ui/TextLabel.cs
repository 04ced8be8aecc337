using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// A line (or lines, split at '\n') of text in the element's rectangle: its size in canvas units, its
/// colour and its alignment. It draws with the user interface's font (<see cref="UiSystem.DefaultFont"/>:
/// the system's bold sans-serif TrueType font, else the built-in one); characters the font lacks are
/// drawn as '?' (<see cref="DisplayText"/>). Text that changes every frame is set with
/// <see cref="SetText"/>, which makes no string.
/// </summary>
public sealed class TextLabel : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36f;
    [SerializeField] private TextAlign alignment = TextAlign.MiddleCenter;

    // Text set from characters (SetText) is kept here and made a string only when someone reads Text or
    // the fields are copied or saved, so a label whose text changes every frame makes no garbage. The
    // buffer starts with room for a line of a HUD (MinBuffer) so a number gaining a digit does not grow it.
    private const int MinBuffer = 32;
    private char[] _chars = [];
    private int _length;
    private bool _fromChars;
    private string? _textUnder;
    private int _changes;

    // The shown text with the font's missing characters as '?', for the font, text and change (through Text
    // or SetText) it was made for.
    private Font? _displayFont;
    private string? _displayFor;
    private int _displayChanges;
    private bool _substituted;
    private char[] _display = [];
    private int _displayLength;

    public string Text
    {
        get
        {
            OnBeforeFieldsRead();
            return text;
        }
        set
        {
            text = value ?? "";
            _fromChars = false;
            _changes++;
        }
    }

    /// <summary>The characters the label shows, as set by <see cref="Text"/> or <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> Characters => FromChars ? _chars.AsSpan(0, _length) : text;

    // A string written into the field itself since (content loaded into the label) wins over the characters.
    private bool FromChars => _fromChars && ReferenceEquals(text, _textUnder);

    /// <summary>
    /// Shows <paramref name="characters"/> without making a string: nothing happens when they are what the
    /// label shows, otherwise they are copied into a buffer the label keeps (grown only for a longer text).
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Characters))
            return;
        if (_chars.Length < characters.Length)
            _chars = new char[Math.Max(Math.Max(characters.Length, 2 * _chars.Length), MinBuffer)];
        characters.CopyTo(_chars);
        _length = characters.Length;
        _fromChars = true;
        _textUnder = text;
        _changes++;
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
    public string DisplayText
    {
        get
        {
            var shown = DisplayTextWith(World?.FindModule<UiSystem>()?.DefaultFont ?? Font.Default);
            return _substituted ? new string(shown) : Text;
        }
    }

    internal override void Emit(DrawList frame, Canvas canvas, Font font)
    {
        var shown = DisplayTextWith(font);
        if (shown.IsEmpty || fontSize <= 0f)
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

    private ReadOnlySpan<char> DisplayTextWith(Font font)
    {
        var shown = Characters;
        if (!ReferenceEquals(_displayFor, text) || !ReferenceEquals(_displayFont, font) || _displayChanges != _changes)
        {
            _displayFor = text;
            _displayFont = font;
            _displayChanges = _changes;
            _substituted = font.Lacks(shown);
            if (_substituted)
            {
                if (_display.Length < shown.Length)
                    _display = new char[Math.Max(Math.Max(shown.Length, 2 * _display.Length), MinBuffer)];
                _displayLength = font.Substitute(shown, _display);
            }
        }
        return _substituted ? _display.AsSpan(0, _displayLength) : shown;
    }

    /// <summary>Text set from characters becomes the authored string, so a copy or a save carries what the label shows.</summary>
    internal override void OnBeforeFieldsRead()
    {
        if (!FromChars)
            return;
        text = new string(_chars, 0, _length);
        _fromChars = false;
    }
}
