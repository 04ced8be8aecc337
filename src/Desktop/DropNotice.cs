using Pinfall.Editor;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop;

/// <summary>
/// A shared level dropped on the game's window: each file is imported into the player's levels (or refused, and
/// nothing written), and a line at the top of the window says how it went for a few seconds.
/// </summary>
internal sealed class DropNotice(World world) : IOverlaySource
{
    private const double ShownSeconds = 8;
    private static readonly Color Back = new(0.05f, 0.06f, 0.08f, 0.9f);
    private static readonly Color Good = new(0.5f, 0.95f, 0.55f, 1f);
    private static readonly Color Warn = new(1f, 0.55f, 0.45f, 1f);

    private const float FontSize = 15f;
    private const float LineHeight = 20f;
    private string[] _lines = [];
    private bool _done;
    private double _until;

    public int OverlayOrder => 1100;

    /// <summary>Imports every dropped file; the notice tells the last one's result.</summary>
    public void Import(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            var result = LevelShare.ImportInto(world, file);
            Show(result.Message, result.Done);
        }
    }

    /// <summary>Shows <paramref name="message"/> for a few seconds: green when it went well, red when not.</summary>
    public void Show(string message, bool done)
    {
        _lines = Wrap(message, (int)((world.Screen.Width - 48f) / (FontSize * 0.56f)));
        _done = done;
        _until = world.Clock.RealTime + ShownSeconds;
    }

    /// <summary><paramref name="text"/> in lines of at most <paramref name="width"/> characters, broken between words; at most six.</summary>
    public static string[] Wrap(string text, int width)
    {
        var lines = TextWrap.Words(text, Math.Max(20, width), skipEmptyWords: true).ToList();
        return lines.Count > 6 ? [.. lines.Take(5), lines[5] + " …"] : [.. lines];
    }

    public void DrawOverlay(DrawList frame)
    {
        if (_lines.Length == 0 || world.Clock.RealTime > _until)
            return;
        // Pixels from the bottom left: the box hangs below the level's label and points bar.
        var w = frame.ScreenWidth - 24f;
        var h = 16f + _lines.Length * LineHeight;
        var bottom = frame.ScreenHeight * 0.84f - h;
        frame.AddUiQuad(new Rect(12f, bottom, w, h), Back);
        for (var i = 0; i < _lines.Length; i++)
            frame.AddUiText(_lines[i], new Rect(24f, bottom + h - 8f - (i + 1) * LineHeight, w - 24f, LineHeight), FontSize, _done ? Good : Warn, TextAlign.MiddleLeft);
    }
}
