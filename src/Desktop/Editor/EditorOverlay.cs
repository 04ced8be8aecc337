/*
 * Turns the state of an editor session into overlay geometry, afresh each frame. DrawOverlay
 * stores the frame and its height for the helpers, then paints from back to front: grid, track,
 * objects, side panel, message, prompt, help. World positions are projected through the session's
 * camera by ToScreen and Line3, while panel text is placed by Text, which measures y from the top
 * and flips it to the frame's upward axis. DrawPanel also records where the palette rows landed,
 * and PaletteRowAt uses that record to turn a height in the panel into an entry.
 */
using System.Numerics;
using Pinfall.Editor;
using Platform;
using Platform.Backends;
using Varnel.TrackBuilder;

namespace Pinfall.Desktop.Editor;

/// <summary>
/// Draws the editor over the course: the grid, the track per segment in the segment colours, the point handles,
/// the placed objects' markers with the selected one's axes and box, the side panel, messages, the close prompt
/// and the help. Everything is screen-space lines, quads and text on the frame's overlay.
/// </summary>
internal sealed class EditorOverlay(EditorSession session) : IOverlaySource
{
    public const int PanelWidth = 300;
    private const int SegmentSteps = 32;

    private static readonly Color Grid = new(1f, 1f, 1f, 0.07f);
    private static readonly Color GridMajor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Anchor = new(1f, 1f, 1f, 1f);
    private static readonly Color Control = new(0.35f, 0.8f, 1f, 1f);
    private static readonly Color Selected = new(1f, 0.85f, 0.1f, 1f);
    private static readonly Color Tangent = new(0.6f, 0.7f, 0.8f, 0.7f);
    private static readonly Color ObjectMark = new(1f, 0.45f, 0.9f, 1f);
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.88f);
    private static readonly Color TextColor = new(0.92f, 0.93f, 0.95f, 1f);
    private static readonly Color Dim = new(0.6f, 0.62f, 0.66f, 1f);
    private static readonly Color Warn = new(1f, 0.45f, 0.35f, 1f);
    private static readonly Color Good = new(0.5f, 0.95f, 0.55f, 1f);

    /// <summary>
    /// One buffer is refilled for each segment in turn; 32 steps need 33 samples because both ends
    /// are included.
    /// </summary>
    private readonly Vector3[] _samples = new Vector3[SegmentSteps + 1];
    /// <summary>
    /// Entry i holds the extent of palette entry i, in pixels from the top, as of the last draw.
    /// </summary>
    private readonly List<(float Top, float Bottom)> _paletteRows = [];
    /// <summary>
    /// Null until the first DrawOverlay, so the drawing helpers must not be called from outside it.
    /// </summary>
    private DrawList _frame = null!;
    private float _height;

    public int OverlayOrder => 1000;

    /// <summary>Every key the editor answers to, as the help lists it.</summary>
    public static readonly (string Keys, string Does)[] Help =
    [
        ("left drag a handle", "move an anchor, a control point or an object"),
        ("Shift + left drag", "move it up and down"),
        ("left click", "select a segment or an object; empty ground deselects"),
        ("right drag / arrows", "orbit the camera"),
        ("middle drag / W A S D", "pan"),
        ("wheel / + -", "zoom"),
        ("F", "bring the camera to the selection"),
        ("N", "add a segment ending at the cursor"),
        ("I", "split the segment under the cursor"),
        ("Delete / X", "delete the selected anchor or object"),
        ("T", "enable or disable the selected segment"),
        ("C", "automatic control points on/off"),
        ("G  /  [ ]", "grid snapping on/off  /  halve, double its size"),
        ("V", "cycle the debug view (none, UV, normals, checker)"),
        ("click a row / Tab, Shift+Tab", "pick a palette entry (next, previous)"),
        ("P", "place the palette entry at the cursor"),
        ("R / Shift+R", "turn the selected object 15 degrees"),
        ("Ctrl+D", "duplicate the selected object"),
        ("J K", "threshold down / up"),
        (", .", "rig speed down / up"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo (Ctrl+Shift+Z redoes too)"),
        ("Ctrl+S", "validate, bake and save"),
        ("F5", "play-test the level"),
        ("F6 (and every save)", "check the difficulty: the bot, no input, five careless bots"),
        ("F1 / H", "this help"),
        ("F9", "save a picture of the window (editor-N.png)"),
        ("Ctrl+Q / close", "quit (asks when there are unsaved changes)"),
        ("Escape", "deselect, close the help or the prompt"),
    ];

    public void DrawOverlay(DrawList frame)
    {
        _frame = frame;
        _height = frame.ScreenHeight;
        var editor = session.Editor;
        DrawGrid();
        DrawTrack(editor);
        DrawObjects(editor);
        DrawPanel(editor);
        // The box starts 12 pixels right of the panel, ends 12 before the right edge, and sits 10
        // pixels above the bottom: its top is at _height - 40 and it is 30 high.
        if (session.Message is { } message)
            Box(PanelWidth + 12, _height - 40, frame.ScreenWidth - PanelWidth - 24, 30, message, session.MessageIsProblem ? Warn : Good);
        if (session.ClosePrompt)
            DrawPrompt(frame);
        if (session.ShowHelp)
            DrawHelp(frame);
    }

    // ---------------------------------------------------------------- world

    private void DrawGrid()
    {
        // Rounding the centre to whole units keeps the lines on fixed world coordinates while the
        // camera pans; only the 80-unit window of drawn lines moves with it.
        var target = session.Camera.Target;
        var cx = MathF.Round(target.X);
        var cz = MathF.Round(target.Z);
        const int half = 40;
        for (var k = -half; k <= half; k++)
        {
            // The test uses the world coordinate and not k, so the strong lines stay put as the
            // window moves: with cx = 7, k = 3 gives x = 10, a strong line. Negative multiples of
            // 5 also leave remainder 0.
            var major = (int)(cx + k) % 5 == 0;
            Line3(new Vector3(cx + k, 0f, cz - half), new Vector3(cx + k, 0f, cz + half), major ? GridMajor : Grid, major ? 1.5f : 1f);
            major = (int)(cz + k) % 5 == 0;
            Line3(new Vector3(cx - half, 0f, cz + k), new Vector3(cx + half, 0f, cz + k), major ? GridMajor : Grid, major ? 1.5f : 1f);
        }
    }

    private void DrawTrack(LevelEditor editor)
    {
        var track = editor.Track;
        for (var s = 0; s < track.SegmentCount; s++)
        {
            // The four points of a cubic curve: start anchor, two control points, end anchor.
            var p = track.GetPointsInSegment(s);
            for (var i = 0; i <= SegmentSteps; i++)
                _samples[i] = Bezier.EvaluateSpace(p[0], p[1], p[2], p[3], i / (float)SegmentSteps);
            var selected = s == editor.SelectedSegment;
            var color = TBColors.GetSegmentColor(track.GetSegmentStatus(s), selected);
            for (var i = 0; i < SegmentSteps; i++)
                Line3(_samples[i], _samples[i + 1], color, selected ? 5f : 3.5f);
        }
        for (var i = 0; i < track.PointCount; i++)
        {
            // Points are stored as anchor, control, control, anchor, so multiples of 3 are
            // anchors. A control point with remainder 1 belongs to the anchor before it and one
            // with remainder 2 to the anchor after it: 4 goes with 3, and 5 with 6.
            if (i % 3 == 0)
                continue;
            var anchor = i % 3 == 1 ? i - 1 : i + 1;
            Line3(track[anchor], track[i], Tangent, 1.5f);
        }
        // The handles get a pass of their own after all curves and tangents, so that no line
        // covers them.
        for (var i = 0; i < track.PointCount; i++)
        {
            if (!ToScreen(track[i], out var s))
                continue;
            var isAnchor = i % 3 == 0;
            var size = isAnchor ? 11f : 8f;
            var color = i == editor.SelectedPoint ? Selected : isAnchor ? Anchor : Control;
            // A dark square 4 pixels larger goes underneath and leaves a 2-pixel rim, which keeps
            // the handle visible on light ground.
            Quad(s, size + 4f, new Color(0f, 0f, 0f, 0.8f));
            Quad(s, size, color);
        }
    }

    private void DrawObjects(LevelEditor editor)
    {
        foreach (var o in editor.PlacedObjects)
        {
            var t = o.Transform;
            var selected = ReferenceEquals(o, editor.SelectedObject);
            if (selected)
            {
                // The gizmo: a box around the object and its axes (red right, blue forward, green up).
                var p = t.Position;
                var r = t.Right;
                var f = t.Forward;
                // At least 1 unit, so the gizmo of a tiny object, or of one without a preview, can
                // still be seen.
                var size = MathF.Max(1f, BoundsSize(editor, o));
                // Half the size goes to each side of the centre, so a size of 2 gives a flat
                // square with sides of 2 that turns with the object. The red and blue axes reach
                // 0.7 of the size and so stick out past its edge at 0.5.
                Box3(p, r * size * 0.5f, f * size * 0.5f, Selected);
                Line3(p, p + r * size * 0.7f, new Color(1f, 0.2f, 0.2f, 1f), 3f);
                Line3(p, p + f * size * 0.7f, new Color(0.3f, 0.5f, 1f, 1f), 3f);
                Line3(p, p + Vector3.UnitY * size * 0.5f, new Color(0.3f, 1f, 0.3f, 1f), 3f);
            }
            // Skips just the marker and name of an object behind the camera; the gizmo above is
            // drawn regardless, because Line3 does its own clipping.
            if (!ToScreen(t.Position, out var s))
                continue;
            Diamond(s, selected ? 11f : 8f, selected ? Selected : ObjectMark);
            // The screen position counts from the bottom and Text from the top, hence the
            // subtraction. The further 8 pixels are about half the 17.5-pixel text line and centre
            // the name on its marker.
            Text(s.X + 10f, _height - s.Y - 8f, o.Name, 14f, selected ? Selected : TextColor, 240f);
        }
    }

    private static float BoundsSize(LevelEditor editor, SceneObject o)
    {
        var preview = editor.PreviewOf(o);
        if (preview is null)
            return 1f;
        var renderers = preview.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Count == 0)
            return 1f;
        // Starts from a real renderer's bounds, since growing an empty box would wrongly take in
        // the origin. Meeting the first renderer again in the loop changes nothing.
        var b = renderers[0].Bounds;
        foreach (var r in renderers)
            b.Encapsulate(r.Bounds);
        // Only the ground extents count, so a tall, thin object gets a small outline; the factor
        // leaves a 10 percent margin.
        return MathF.Max(b.Size.X, b.Size.Z) * 1.1f;
    }

    // ---------------------------------------------------------------- panels

    private void DrawPanel(LevelEditor editor)
    {
        _frame.AddUiQuad(new Rect(0f, 0f, PanelWidth, _height), Panel);
        var y = 12f;
        // Writes one line and moves the shared y down by the text size plus 7, so the order of the
        // calls is the layout, and a conditional row shifts everything below it.
        void Row(string text, Color color, float size = 15f)
        {
            Text(12f, y, text, size, color, PanelWidth - 20f);
            y += size + 7f;
        }
        Row("Level editor", TextColor, 20f);
        Row(Path.GetFileName(editor.FilePath), Dim);
        Row(editor.ReadOnly ? "read-only: the file does not load" : editor.HasUnsavedChanges ? "unsaved changes" : "saved", editor.ReadOnly || editor.HasUnsavedChanges ? Warn : Good);
        // The limit of six keeps a badly broken level from pushing the palette far down the panel.
        foreach (var p in editor.OpenProblems.Take(6))
            Row(p, Warn, 12f);
        y += 6f;
        Row($"segments {editor.Track.SegmentCount}   points {editor.Track.PointCount}", TextColor);
        Row($"mesh built in {editor.GenerationTime.TotalMilliseconds:0.0} ms", TextColor);
        Row($"auto control points {(editor.Track.AutoSetControlPoints ? "on" : "off")}", TextColor);
        Row($"snapping {(editor.Builder.EnableSnapping ? "on" : "off")}, {editor.Builder.SnappingDistance:0.###} units", TextColor);
        Row($"view {editor.Visualization}", TextColor);
        y += 6f;
        Row($"threshold {editor.Threshold:0.#}   (J K)", TextColor);
        Row($"rig speed {editor.Speed:0.0#}   (, .)", TextColor);
        y += 6f;
        // The selected index is checked against the track before use, so -1 or an index past the
        // end just leaves the row out. The segment row below follows the same rule.
        if (editor.SelectedPoint >= 0 && editor.SelectedPoint < editor.Track.PointCount)
        {
            var p = editor.Track[editor.SelectedPoint];
            Row($"{(editor.SelectedPoint % 3 == 0 ? "anchor" : "control point")} {editor.SelectedPoint}: {p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}", Selected);
        }
        if (editor.SelectedSegment >= 0 && editor.SelectedSegment < editor.Track.SegmentCount)
            Row($"segment {editor.SelectedSegment}: {(editor.Track.GetSegmentStatus(editor.SelectedSegment) ? "enabled" : "disabled")}", Selected);
        if (editor.SelectedObject is { } o)
        {
            var e = o.Transform.EulerAngles;
            Row($"{o.Name} at {Tidy(o.Transform.Position.X):0.#}, {Tidy(o.Transform.Position.Z):0.#}, turned {Tidy(e.Y):0}", Selected);
        }
        y += 6f;
        Row("Palette (click or Tab; P places)", TextColor, 16f);
        // Recorded anew each frame, because the problem and selection rows above change where the
        // palette begins.
        _paletteRows.Clear();
        for (var i = 0; i < editor.Palette.Count; i++)
        {
            // The 21 is the advance of a Row at size 14 (14 + 7). Change the text size below
            // without this number and clicks would pick the wrong entry.
            _paletteRows.Add((y, y + 21f));
            var entry = editor.Palette[i];
            // Unavailable entries are dimmed but still listed, which keeps the row number equal to
            // the palette index.
            var available = editor.IsAvailable(entry);
            var current = i == session.PaletteIndex;
            Row($"{(current ? "> " : "  ")}{entry.Label}{(available ? "" : "  (not in this content)")}", current ? Selected : available ? TextColor : Dim, 14f);
        }
        y += 6f;
        Row("F1: every key", Dim, 14f);
        DrawCheck();
    }

    /// <summary>The difficulty check's result at the foot of the panel, where it moves nothing above it.</summary>
    private void DrawCheck()
    {
        // One row is drawn per part of the result line, split at the dots; with no result yet, a
        // hint takes its place.
        var parts = session.CheckLine?.Split(" · ") ?? ["none yet: F6 checks"];
        var color = session.CheckPassed switch { true => Good, false => Warn, null => Dim };
        // Laid out upwards from the foot: a heading and n parts of 21 pixels each, plus a margin
        // of 12. Three parts start 96 pixels above the bottom.
        var y = _height - 12f - (parts.Length + 1) * 21f;
        Text(12f, y, "Difficulty (F6)", 15f, TextColor, PanelWidth - 20f);
        foreach (var part in parts)
        {
            y += 21f;
            Text(12f, y, part, 14f, color, PanelWidth - 20f);
        }
    }

    // Rounded as shown, without a minus sign on a zero.
    private static float Tidy(float v) => MathF.Round(v, 1) + 0f;

    /// <summary>The palette entry whose row is at <paramref name="yFromTop"/> pixels from the top of the panel, as last drawn.</summary>
    public int? PaletteRowAt(float yFromTop)
    {
        for (var i = 0; i < _paletteRows.Count; i++)
        {
            // The bottom is exclusive, so a click on the border of two adjoining rows belongs to
            // the lower one. Only the height is tested; the caller has to know that the pointer is
            // over the panel. Before the first draw the list is empty and the result is null.
            if (yFromTop >= _paletteRows[i].Top && yFromTop < _paletteRows[i].Bottom)
                return i;
        }
        return null;
    }

    private void DrawPrompt(DrawList frame)
    {
        var w = 520f;
        var x = (frame.ScreenWidth - w) * 0.5f;
        var top = _height * 0.4f;
        // A quad is placed by its lower edge, so the distance from the top and the height of 110
        // are both subtracted.
        frame.AddUiQuad(new Rect(x, _height - top - 110f, w, 110f), new Color(0.1f, 0.05f, 0.05f, 0.95f));
        Text(x + 16f, top + 14f, "This level has unsaved changes.", 18f, Warn, w - 32f);
        Text(x + 16f, top + 46f, "S  save and quit     Q  quit without saving     Escape  keep editing", 14f, TextColor, w - 32f);
    }

    private void DrawHelp(DrawList frame)
    {
        var w = 640f;
        var h = 40f + Help.Length * 22f;
        // The extra half panel width centres the help in the space beside the panel: on a
        // 1280-pixel screen x is 470 and the middle is 790, halfway between 300 and 1280.
        var x = (frame.ScreenWidth - w) * 0.5f + PanelWidth * 0.5f;
        // Centred vertically, but never closer than 10 pixels to the top, so the heading stays in
        // view in a low window.
        var top = MathF.Max(10f, (_height - h) * 0.5f);
        frame.AddUiQuad(new Rect(x, _height - top - h, w, h), new Color(0.03f, 0.04f, 0.06f, 0.95f));
        Text(x + 16f, top + 10f, "Keys", 18f, Selected, w);
        var y = top + 38f;
        foreach (var (keys, does) in Help)
        {
            Text(x + 16f, y, keys, 14f, Selected, 200f);
            Text(x + 220f, y, does, 14f, TextColor, w - 230f);
            y += 22f;
        }
    }

    // ---------------------------------------------------------------- drawing helpers (y from the top for text)

    private void Box(float x, float yTop, float w, float h, string text, Color color)
    {
        _frame.AddUiQuad(new Rect(x, _height - yTop - h, w, h), Panel);
        Text(x + 10f, yTop + 6f, text, 15f, color, w - 20f);
    }

    /// <summary>
    /// The line box is 1.25 times the text size and yTop is its upper edge: at a height of 960,
    /// yTop 12 and size 20 give a box from 923 to 948 counted from the bottom.
    /// </summary>
    private void Text(float x, float yTop, string text, float size, Color color, float width)
        => _frame.AddUiText(text, new Rect(x, _height - yTop - size * 1.25f, width, size * 1.25f), size, color, TextAlign.MiddleLeft);

    /// <summary>
    /// The result tells whether the point lies beyond the near plane; the position is filled in
    /// either way, but means nothing useful when the result is false.
    /// </summary>
    private bool ToScreen(Vector3 world, out Vector2 screen)
    {
        var p = session.Camera.Camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > session.Camera.Camera.NearClipPlane;
    }

    private void Line3(Vector3 a, Vector3 b, Color color, float width)
    {
        // Clip against a plane just in front of the camera so lines behind it do not fold onto the screen.
        var t = session.Camera.Camera.Transform;
        // The margin puts clipped ends slightly beyond the near plane, where projecting them is
        // well behaved.
        var near = session.Camera.Camera.NearClipPlane + 0.05f;
        var da = Vector3.Dot(a - t.Position, t.Forward) - near;
        var db = Vector3.Dot(b - t.Position, t.Forward) - near;
        if (da < 0f && db < 0f)
            return;
        // The signed distances give the crossing point: with da = -1 and db = 3 the fraction is -1
        // / -4 = 0.25, a quarter of the way from a to b, where the distance is 0.
        if (da < 0f)
            a = Vector3.Lerp(a, b, da / (da - db));
        else if (db < 0f)
            b = Vector3.Lerp(b, a, db / (db - da));
        ToScreen(a, out var sa);
        ToScreen(b, out var sb);
        Line2(sa, sb, color, width);
    }

    private void Box3(Vector3 centre, Vector3 right, Vector3 forward, Color color)
    {
        // The corners run around the rectangle in order, so joining neighbours, and the last to
        // the first, draws the outline without diagonals.
        var c0 = centre - right - forward;
        var c1 = centre + right - forward;
        var c2 = centre + right + forward;
        var c3 = centre - right + forward;
        Line3(c0, c1, color, 2f);
        Line3(c1, c2, color, 2f);
        Line3(c2, c3, color, 2f);
        Line3(c3, c0, color, 2f);
    }

    private void Line2(Vector2 a, Vector2 b, Color color, float width)
    {
        var d = b - a;
        var length = d.Length();
        // A line seen end-on projects to almost a point; dividing by its length would give invalid
        // vertices.
        if (length < 0.01f)
            return;
        // Perpendicular to the line and half its width long: a direction of (10, 0) with width 3
        // gives (0, 1.5), added on one side and subtracted on the other.
        var n = new Vector2(-d.Y, d.X) / length * (width * 0.5f);
        Span<UiVertex> v =
        [
            new(a - n, Vector2.Zero, color),
            new(a + n, Vector2.Zero, color),
            new(b + n, Vector2.Zero, color),
            new(b - n, Vector2.Zero, color),
        ];
        _frame.AddUiTriangles(v, [0, 1, 2, 0, 2, 3]);
    }

    private void Quad(Vector2 centre, float size, Color color)
        => _frame.AddUiQuad(new Rect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size), color);

    /// <summary>
    /// Here r is the distance from centre to corner, so 11 makes a mark 22 pixels across, whereas
    /// Quad takes the full side length.
    /// </summary>
    private void Diamond(Vector2 c, float r, Color color)
    {
        Span<UiVertex> v =
        [
            new(c + new Vector2(0f, r), Vector2.Zero, color),
            new(c + new Vector2(r, 0f), Vector2.Zero, color),
            new(c + new Vector2(0f, -r), Vector2.Zero, color),
            new(c + new Vector2(-r, 0f), Vector2.Zero, color),
        ];
        _frame.AddUiTriangles(v, [0, 1, 2, 0, 2, 3]);
    }
}
