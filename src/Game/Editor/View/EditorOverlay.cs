using System.Numerics;
using Pinfall.Editor;
using Platform;
using Platform.Backends;
using Varnel.TrackBuilder;

namespace Pinfall.Editor.View;

/// <summary>
/// Draws the editor over the course: the grid, the track per segment in the segment colours, the point handles,
/// the placed objects' markers with the selected one's axes and box, the side panel, messages, the close prompt
/// and the help. Everything is screen-space lines, quads and text on the frame's overlay. The panel is laid out
/// in fixed rows that fit a window 600 pixels high: what the selection says has rows of its own, so the palette
/// below never moves. Markers are labelled only under the pointer and when selected; the rest of a group of
/// like objects ("Pin 0" … "Pin 29") shares one label ("Pin ×30").
/// </summary>
public sealed class EditorOverlay(EditorSession session) : IOverlaySource
{
    public const int PanelWidth = 300;
    private const int SegmentSteps = 32;
    private const float RowStep = 19f;
    private const float PaletteTop = 258f;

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

    private readonly Vector3[] _samples = new Vector3[SegmentSteps + 1];
    private readonly Dictionary<string, (int Count, Vector2 Sum, SceneObject? Nearest, float Distance)> _groups = [];
    private readonly Dictionary<SceneObject, string> _stems = [];
    private DrawList _frame = null!;
    private float _height;

    public int OverlayOrder => 1000;

    public void DrawOverlay(DrawList frame)
    {
        _frame = frame;
        _height = frame.ScreenHeight;
        var editor = session.Editor;
        DrawGrid();
        DrawTrack(editor);
        DrawObjects(editor);
        DrawPanel(editor);
        if (session.Message is { } message)
            MessageBox(frame, message, session.MessageIsProblem ? Warn : Good);
        if (session.ClosePrompt)
            DrawPrompt(frame);
        if (session.ShowHelp)
            DrawHelp(frame);
    }

    // ---------------------------------------------------------------- world

    private void DrawGrid()
    {
        var target = session.Camera.Target;
        var cx = MathF.Round(target.X);
        var cz = MathF.Round(target.Z);
        const int half = 40;
        for (var k = -half; k <= half; k++)
        {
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
            if (i % 3 == 0)
                continue;
            var anchor = i % 3 == 1 ? i - 1 : i + 1;
            Line3(track[anchor], track[i], Tangent, 1.5f);
        }
        for (var i = 0; i < track.PointCount; i++)
        {
            if (!ToScreen(track[i], out var s))
                continue;
            var isAnchor = i % 3 == 0;
            var size = isAnchor ? 11f : 8f;
            var color = i == editor.SelectedPoint ? Selected : isAnchor ? Anchor : Control;
            Quad(s, size + 4f, new Color(0f, 0f, 0f, 0.8f));
            Quad(s, size, color);
        }
    }

    private void DrawObjects(LevelEditor editor)
    {
        _groups.Clear();
        foreach (var o in editor.PlacedObjects)
        {
            if (!editor.IsMarked(o))
                continue;
            var t = o.Transform;
            var selected = ReferenceEquals(o, editor.SelectedObject);
            if (selected)
            {
                // The gizmo: a box around the object and its axes (red right, blue forward, green up).
                var p = t.Position;
                var r = t.Right;
                var f = t.Forward;
                var size = MathF.Max(1f, BoundsSize(editor, o));
                Box3(p, r * size * 0.5f, f * size * 0.5f, Selected);
                Line3(p, p + r * size * 0.7f, new Color(1f, 0.2f, 0.2f, 1f), 3f);
                Line3(p, p + f * size * 0.7f, new Color(0.3f, 0.5f, 1f, 1f), 3f);
                Line3(p, p + Vector3.UnitY * size * 0.5f, new Color(0.3f, 1f, 0.3f, 1f), 3f);
            }
            if (!ToScreen(t.Position, out var s))
                continue;
            var hovered = ReferenceEquals(o, session.Hovered);
            Diamond(s, selected || hovered ? 11f : 8f, selected ? Selected : ObjectMark);
            if (selected || hovered || !InWindow(s))
                continue;
            var stem = Stem(o);
            _groups[stem] = _groups.TryGetValue(stem, out var g) ? (g.Count + 1, g.Sum + s, null, float.MaxValue) : (1, s, null, float.MaxValue);
        }
        // One label a group, at the member nearest the group's middle on screen; a lone object keeps its own name.
        foreach (var o in editor.PlacedObjects)
        {
            if (!editor.IsMarked(o) || ReferenceEquals(o, editor.SelectedObject) || ReferenceEquals(o, session.Hovered)
                || !_groups.TryGetValue(Stem(o), out var g) || !ToScreen(o.Transform.Position, out var s) || !InWindow(s))
                continue;
            var d = Vector2.DistanceSquared(s, g.Sum / g.Count);
            if (d < g.Distance)
                _groups[Stem(o)] = g with { Nearest = o, Distance = d };
        }
        // The selected and the pointed-at object's own names first, then the groups', each moved down clear of those before.
        _labels.Clear();
        if (editor.SelectedObject is { } chosen && editor.IsMarked(chosen) && ToScreen(chosen.Transform.Position, out var c))
            Label(c, chosen.Name, 15f, Selected);
        if (session.Hovered is { } pointed && !ReferenceEquals(pointed, editor.SelectedObject) && editor.IsMarked(pointed) && ToScreen(pointed.Transform.Position, out var h))
            Label(h, pointed.Name, 15f, TextColor);
        foreach (var (stem, g) in _groups)
        {
            if (g.Nearest is { } nearest && ToScreen(nearest.Transform.Position, out var s))
                Label(s, g.Count == 1 ? nearest.Name : $"{stem} ×{g.Count}", 13f, TextColor);
        }
    }

    /// <summary>Whether a point on screen is in the window, right of the panel; a group is labelled among the members seen.</summary>
    private bool InWindow(Vector2 s) => s.X >= PanelWidth && s.X < _frame.ScreenWidth && s.Y >= 0f && s.Y < _height;

    private readonly List<Rect> _labels = [];

    /// <summary>A label beside a marker, on a dark backing so it reads over the bright course, moved down below any label it would cover.</summary>
    private void Label(Vector2 at, string text, float size, Color color)
    {
        var width = text.Length * size * 0.66f + 8f;
        var box = new Rect(at.X + 8f, at.Y - size * 0.7f, width, size * 1.4f);
        for (var tries = 0; tries < 8 && Covers(box); tries++)
            box = new Rect(box.X, box.Y - box.Height - 1f, box.Width, box.Height);
        _labels.Add(box);
        _frame.AddUiQuad(box, new Color(0f, 0f, 0f, 0.6f));
        Text(box.X + 4f, _height - box.Y - box.Height + (box.Height - size * 1.25f) * 0.5f, text, size, color, width + 40f);
    }

    private bool Covers(Rect box)
    {
        foreach (var r in _labels)
        {
            if (box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height)
                return true;
        }
        return false;
    }

    /// <summary>The name without its trailing number: "Pin 12" is a "Pin", "Gates x3 (2)" are "Gates x3".</summary>
    private string Stem(SceneObject o)
    {
        if (_stems.TryGetValue(o, out var stem) && stem.Length <= o.Name.Length && o.Name.StartsWith(stem, StringComparison.Ordinal))
            return stem;
        var name = o.Name.TrimEnd();
        var end = name.Length;
        if (end > 0 && name[end - 1] == ')' && name.LastIndexOf('(') is var open and > 0)
            end = open;
        else
        {
            while (end > 0 && char.IsAsciiDigit(name[end - 1]))
                end--;
        }
        stem = name[..end].TrimEnd();
        if (stem.Length == 0)
            stem = name;
        _stems[o] = stem;
        return stem;
    }

    private static float BoundsSize(LevelEditor editor, SceneObject o)
    {
        var preview = editor.PreviewOf(o);
        if (preview is null)
            return 1f;
        var renderers = preview.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Count == 0)
            return 1f;
        var b = renderers[0].Bounds;
        foreach (var r in renderers)
            b.Encapsulate(r.Bounds);
        return MathF.Max(b.Size.X, b.Size.Z) * 1.1f;
    }

    // ---------------------------------------------------------------- panels

    private void DrawPanel(LevelEditor editor)
    {
        _frame.AddUiQuad(new Rect(0f, 0f, PanelWidth, _height), Panel);
        var width = PanelWidth - 20f;
        Text(12f, 10f, "Level editor", 18f, TextColor, width);
        Text(PanelWidth - 100f, 12f, "F1: every key", 13f, Dim, 90f);
        Text(12f, 34f, Path.GetFileName(editor.FilePath), 13f, Dim, width);
        Text(12f, 52f, editor.ReadOnly ? "read-only: the file does not load" : editor.HasUnsavedChanges ? "unsaved changes" : "saved", 13f, editor.ReadOnly || editor.HasUnsavedChanges ? Warn : Good, width);
        Text(12f, 76f, $"segments {editor.Track.SegmentCount} · points {editor.Track.PointCount} · mesh {editor.GenerationTime.TotalMilliseconds:0.0} ms", 14f, TextColor, width);
        Text(12f, 76f + RowStep, $"auto control points {(editor.Track.AutoSetControlPoints ? "on" : "off")} · grid {(editor.Builder.EnableSnapping ? "on" : "off")}, {editor.GridSize:0.###}", 14f, TextColor, width);
        Text(12f, 76f + 2f * RowStep, $"view {editor.Visualization}", 14f, TextColor, width);
        Text(12f, 142f, $"threshold {editor.Threshold:0.#}   (J K)", 14f, TextColor, width);
        Text(12f, 142f + RowStep, $"rig speed {editor.Speed:0.0#}   (, .)", 14f, TextColor, width);
        DrawSelection(editor, 188f, width);
        Text(12f, PaletteTop - 22f, "Palette (click a row or Tab; P places)", 15f, TextColor, width);
        for (var i = 0; i < editor.Palette.Count; i++)
        {
            var entry = editor.Palette[i];
            var available = editor.IsAvailable(entry);
            var current = i == session.PaletteIndex;
            if (current)
                _frame.AddUiQuad(PaletteRow(i, _height), new Color(1f, 0.85f, 0.1f, 0.12f));
            Text(12f, PaletteTop + i * RowStep, $"{(current ? "> " : "  ")}{entry.Label}{(available ? "" : "  (not in this content)")}", 14f, current ? Selected : available ? TextColor : Dim, width);
        }
        DrawCheck();
    }

    /// <summary>Two rows for what is selected (or, read-only, why), always there, so nothing below them moves.</summary>
    private void DrawSelection(LevelEditor editor, float top, float width)
    {
        string? first = null, second = null;
        var color = Selected;
        if (editor.ReadOnly)
        {
            var lines = Wrap(editor.OpenProblems.FirstOrDefault() ?? "the level does not load", width, 14f, 2);
            first = lines.ElementAtOrDefault(0);
            second = lines.ElementAtOrDefault(1);
            color = Warn;
        }
        else if (editor.SelectedObject is { } o)
        {
            var e = o.Transform.EulerAngles;
            first = o.Name;
            second = $"at {Tidy(o.Transform.Position.X):0.#}, {Tidy(o.Transform.Position.Z):0.#}, turned {Tidy(e.Y):0}";
        }
        else
        {
            if (editor.SelectedPoint >= 0 && editor.SelectedPoint < editor.Track.PointCount)
            {
                var p = editor.Track[editor.SelectedPoint];
                first = $"{(editor.SelectedPoint % 3 == 0 ? "anchor" : "control point")} {editor.SelectedPoint}: {p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}";
            }
            if (editor.SelectedSegment >= 0 && editor.SelectedSegment < editor.Track.SegmentCount)
                second = $"segment {editor.SelectedSegment}: {(editor.Track.GetSegmentStatus(editor.SelectedSegment) ? "enabled" : "disabled")}";
        }
        if (first is null && second is null)
        {
            first = "nothing selected";
            color = Dim;
        }
        if (first is not null)
            Text(12f, top, first, 14f, color, width);
        if (second is not null)
            Text(12f, top + RowStep, second, 14f, color, width);
    }

    /// <summary>The difficulty check's result at the foot of the panel, where it moves nothing above it: a line a part, four at most.</summary>
    private void DrawCheck()
    {
        _checkLines.Clear();
        foreach (var part in session.CheckLine?.Split(" · ") ?? ["none yet: F6 checks"])
            _checkLines.AddRange(Wrap(part, PanelWidth - 20f, 14f, 4 - _checkLines.Count));
        var color = session.CheckPassed switch { true => Good, false => Warn, null => Dim };
        var y = _height - 12f - (_checkLines.Count + 1) * RowStep;
        Text(12f, y, "Difficulty (F6)", 15f, TextColor, PanelWidth - 20f);
        foreach (var line in _checkLines)
        {
            y += RowStep;
            Text(12f, y, line, 14f, color, PanelWidth - 20f);
        }
    }

    private readonly List<string> _checkLines = [];

    /// <summary>Palette row <paramref name="index"/>'s rectangle in a window <paramref name="screenHeight"/> high, in pixels from the bottom left.</summary>
    public static Rect PaletteRow(int index, float screenHeight)
        => new(0f, screenHeight - PaletteTop - (index + 1) * RowStep + 1f, PanelWidth, RowStep);

    // Rounded as shown, without a minus sign on a zero.
    private static float Tidy(float v) => MathF.Round(v, 1) + 0f;

    /// <summary>The palette entry whose row is under <paramref name="pointer"/> (pixels from the bottom left), or null.</summary>
    public int? PaletteRowAt(Vector2 pointer, float screenHeight)
    {
        for (var i = 0; i < session.Editor.Palette.Count; i++)
        {
            var row = PaletteRow(i, screenHeight);
            if (pointer.X >= row.X && pointer.X < row.X + row.Width && pointer.Y >= row.Y && pointer.Y < row.Y + row.Height)
                return i;
        }
        return null;
    }

    private void DrawPrompt(DrawList frame)
    {
        // In the view, clear of the panel, in any window from 960 wide.
        var w = 560f;
        var x = PanelWidth + MathF.Max(10f, (frame.ScreenWidth - PanelWidth - w) * 0.5f);
        var top = _height * 0.4f;
        frame.AddUiQuad(new Rect(x, _height - top - 110f, w, 110f), new Color(0.1f, 0.05f, 0.05f, 0.95f));
        Text(x + 16f, top + 14f, "This level has unsaved changes.", 18f, Warn, w - 32f);
        Text(x + 16f, top + 46f, "S  save and quit     Q  quit without saving     Escape  keep editing", 14f, TextColor, w - 32f);
    }

    /// <summary>Every row of <see cref="EditorBindings"/> in two columns over the whole window: the keys, and under them what they do.</summary>
    private void DrawHelp(DrawList frame)
    {
        var rows = EditorBindings.All;
        var perColumn = (rows.Count + 1) / 2;
        const float entry = 34f;
        var w = MathF.Min(frame.ScreenWidth - 20f, 1100f);
        var h = 48f + perColumn * entry;
        var x = (frame.ScreenWidth - w) * 0.5f;
        var top = MathF.Max(6f, (_height - h) * 0.5f);
        frame.AddUiQuad(new Rect(x, _height - top - h, w, h), new Color(0.03f, 0.04f, 0.06f, 0.96f));
        Text(x + 16f, top + 10f, "Keys and mouse   (Escape or F1 closes)", 18f, Selected, w - 32f);
        var column = (w - 32f) / 2f;
        for (var i = 0; i < rows.Count; i++)
        {
            var cx = x + 16f + (i / perColumn) * column;
            var y = top + 42f + (i % perColumn) * entry;
            Text(cx, y, rows[i].Shows, 14f, Selected, column - 12f);
            Text(cx + 14f, y + 15f, rows[i].Does, 13f, TextColor, column - 26f);
        }
    }

    // ---------------------------------------------------------------- drawing helpers (y from the top for text)

    /// <summary>The message at the foot of the view, over as many as three lines.</summary>
    private void MessageBox(DrawList frame, string text, Color color)
    {
        var w = frame.ScreenWidth - PanelWidth - 24f;
        var lines = Wrap(text, w - 20f, 15f, 3);
        var h = 12f + lines.Count * RowStep;
        var top = _height - 10f - h;
        _frame.AddUiQuad(new Rect(PanelWidth + 12f, _height - top - h, w, h), Panel);
        for (var i = 0; i < lines.Count; i++)
            Text(PanelWidth + 22f, top + 6f + i * RowStep, lines[i], 15f, color, w - 20f);
    }

    private readonly List<string> _lines = [];

    /// <summary>
    /// <paramref name="text"/> broken at spaces into lines that fit <paramref name="width"/> pixels at <paramref name="size"/>
    /// (judged by an average glyph's width), at most <paramref name="maxLines"/>, the last cut with an ellipsis.
    /// </summary>
    private List<string> Wrap(string text, float width, float size, int maxLines)
    {
        _lines.Clear();
        if (maxLines <= 0)
            return _lines;
        var perLine = Math.Max(8, (int)(width / (size * 0.58f)));
        var rest = text.AsSpan().Trim();
        while (rest.Length > 0)
        {
            if (_lines.Count == maxLines - 1 && rest.Length > perLine)
            {
                _lines.Add(string.Concat(rest[..(perLine - 1)].TrimEnd(), "…"));
                break;
            }
            var cut = rest.Length <= perLine ? rest.Length : rest[..perLine].LastIndexOf(' ') is var space and > 0 ? space : perLine;
            _lines.Add(rest[..cut].TrimEnd().ToString());
            rest = rest[cut..].TrimStart();
        }
        return _lines;
    }

    private void Text(float x, float yTop, string text, float size, Color color, float width)
        => _frame.AddUiText(text, new Rect(x, _height - yTop - size * 1.25f, width, size * 1.25f), size, color, TextAlign.MiddleLeft);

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
        var near = session.Camera.Camera.NearClipPlane + 0.05f;
        var da = Vector3.Dot(a - t.Position, t.Forward) - near;
        var db = Vector3.Dot(b - t.Position, t.Forward) - near;
        if (da < 0f && db < 0f)
            return;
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
        if (length < 0.01f)
            return;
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
