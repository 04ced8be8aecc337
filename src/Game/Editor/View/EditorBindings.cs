namespace Pinfall.Editor.View;

/// <summary>What a key of the editor does.</summary>
public enum EditorAction
{
    Help,
    Deselect,
    AddSegment,
    SplitSegment,
    Delete,
    ToggleSegment,
    AutoControlPoints,
    Focus,
    Snapping,
    GridFiner,
    GridCoarser,
    CycleView,
    PaletteNext,
    PalettePrevious,
    Place,
    TurnRight,
    TurnLeft,
    Duplicate,
    ThresholdDown,
    ThresholdUp,
    SpeedDown,
    SpeedUp,
    Undo,
    Redo,
    Save,
    PlayTest,
    Check,
    Screenshot,
    Quit,
    OrbitLeft,
    OrbitRight,
    OrbitUp,
    OrbitDown,
    PanLeft,
    PanRight,
    PanForward,
    PanBack,
    ZoomIn,
    ZoomOut,
}

/// <summary>A key with the modifiers it needs: <c>Ctrl+Shift+Z</c>. <see cref="Key"/> is one of <see cref="Platform.KeyNames"/>.</summary>
public readonly record struct KeyChord(string Key, bool Ctrl = false, bool Shift = false)
{
    /// <summary>As the help shows it: "Ctrl+Shift+Z", "[", "Delete".</summary>
    public override string ToString() => (Ctrl ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + Shown(Key);

    private static string Shown(string key) => key switch
    {
        "LeftBracket" => "[",
        "RightBracket" => "]",
        "Comma" => ",",
        "Period" => ".",
        "Minus" => "-",
        "Equal" => "+",
        _ => key,
    };
}

/// <summary>
/// One row of the editor's bindings: what the mouse does (<see cref="Mouse"/>, shown only) and the keys that do it,
/// each with its action. Tapped keys act once a press; <see cref="Held"/> keys act every frame they are down.
/// </summary>
public sealed record EditorBinding(string Does, string Mouse, bool Held, params (KeyChord Chord, EditorAction Action)[] Keys)
{
    /// <summary>The row's keys as the help lists them: the mouse first, then each chord.</summary>
    public string Shows => string.Join(" / ", (Mouse.Length > 0 ? [Mouse] : Array.Empty<string>()).Concat(Keys.Select(k => k.Chord.ToString())));
}

/// <summary>
/// Every mouse gesture and key of the editor, in the order the help lists them. The editor answers keys by looking
/// them up here, and the F1 help is drawn from here, so the two cannot disagree.
/// </summary>
public static class EditorBindings
{
    private static (KeyChord, EditorAction) K(string key, EditorAction action, bool ctrl = false, bool shift = false) => (new KeyChord(key, ctrl, shift), action);

    private static EditorBinding Tap(string does, string mouse, params (KeyChord, EditorAction)[] keys) => new(does, mouse, false, keys);

    private static EditorBinding Hold(string does, string mouse, params (KeyChord, EditorAction)[] keys) => new(does, mouse, true, keys);

    public static IReadOnlyList<EditorBinding> All { get; } =
    [
        Tap("move an anchor, a control point or an object", "left drag a handle"),
        Tap("move it up and down", "Shift + left drag"),
        Tap("select a segment or an object; empty ground deselects", "left click"),
        Hold("orbit the camera", "right drag", K("Left", EditorAction.OrbitLeft), K("Right", EditorAction.OrbitRight), K("Up", EditorAction.OrbitUp), K("Down", EditorAction.OrbitDown)),
        Hold("pan", "middle drag", K("W", EditorAction.PanForward), K("A", EditorAction.PanLeft), K("S", EditorAction.PanBack), K("D", EditorAction.PanRight)),
        Hold("zoom", "wheel", K("Equal", EditorAction.ZoomIn), K("Minus", EditorAction.ZoomOut)),
        Tap("bring the camera to the selection", "", K("F", EditorAction.Focus)),
        Tap("add a segment ending at the cursor", "", K("N", EditorAction.AddSegment)),
        Tap("split the segment under the cursor", "", K("I", EditorAction.SplitSegment)),
        Tap("delete the selected anchor or object", "", K("Delete", EditorAction.Delete), K("X", EditorAction.Delete), K("Backspace", EditorAction.Delete)),
        Tap("enable or disable the selected segment", "", K("T", EditorAction.ToggleSegment)),
        Tap("automatic control points on/off", "", K("C", EditorAction.AutoControlPoints)),
        Tap("grid snapping on/off", "", K("G", EditorAction.Snapping)),
        Tap("grid size halved / doubled (a view setting)", "", K("LeftBracket", EditorAction.GridFiner), K("RightBracket", EditorAction.GridCoarser)),
        Tap("cycle the debug view (none, UV, normals, checker)", "", K("V", EditorAction.CycleView)),
        Tap("next / previous palette entry", "click a row", K("Tab", EditorAction.PaletteNext), K("Tab", EditorAction.PalettePrevious, shift: true)),
        Tap("place the palette entry at the cursor", "", K("P", EditorAction.Place)),
        Tap("turn the selected object 15 degrees", "", K("R", EditorAction.TurnRight), K("R", EditorAction.TurnLeft, shift: true)),
        Tap("duplicate the selected object", "", K("D", EditorAction.Duplicate, ctrl: true)),
        Tap("threshold down / up", "", K("J", EditorAction.ThresholdDown), K("K", EditorAction.ThresholdUp)),
        Tap("rig speed down / up", "", K("Comma", EditorAction.SpeedDown), K("Period", EditorAction.SpeedUp)),
        Tap("undo", "", K("Z", EditorAction.Undo, ctrl: true)),
        Tap("redo", "", K("Y", EditorAction.Redo, ctrl: true), K("Z", EditorAction.Redo, ctrl: true, shift: true)),
        Tap("validate, bake and save", "", K("S", EditorAction.Save, ctrl: true)),
        Tap("play-test the level", "", K("F5", EditorAction.PlayTest)),
        Tap("check the difficulty (every save does too)", "", K("F6", EditorAction.Check)),
        Tap("this help", "", K("F1", EditorAction.Help), K("H", EditorAction.Help)),
        Tap("save a picture of the window (editor-N.png)", "", K("F9", EditorAction.Screenshot)),
        Tap("quit (asks when there are unsaved changes)", "close", K("Q", EditorAction.Quit, ctrl: true)),
        Tap("deselect, close the help or the prompt", "", K("Escape", EditorAction.Deselect)),
    ];

    /// <summary>
    /// The action a tap of <paramref name="key"/> does with the modifiers held: the binding with exactly these
    /// modifiers, else (Shift being only a variant) the one without Shift; null when the key does nothing.
    /// </summary>
    public static EditorAction? Tapped(string key, bool ctrl, bool shift)
    {
        EditorAction? withoutShift = null;
        foreach (var row in All)
        {
            if (row.Held)
                continue;
            foreach (var (chord, action) in row.Keys)
            {
                if (!string.Equals(chord.Key, key, StringComparison.OrdinalIgnoreCase) || chord.Ctrl != ctrl)
                    continue;
                if (chord.Shift == shift)
                    return action;
                if (!chord.Shift)
                    withoutShift = action;
            }
        }
        return withoutShift;
    }
}
