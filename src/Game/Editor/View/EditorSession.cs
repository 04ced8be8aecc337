using System.Numerics;
using Platform;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Editor.View;

/// <summary>
/// The level editor at work in a world: each frame it reads the world's input, as the game does, and turns the
/// pointer, the wheel and the keys into the editor's commands (through <see cref="EditorBindings"/>), moves the
/// orbit camera, and keeps what the overlay shows. A window hosts it and steps the world; a test steps a headless
/// world with scripted input the same way.
/// </summary>
public sealed class EditorSession
{
    private const float PickPixels = 12f;

    private readonly TextWriter _output;
    private readonly BuildFlags _checkFlags;
    private Vector2 _lastPointer;
    private bool _dragging;
    private float _dragHeight;
    private Vector3 _dragOffset;
    private Vector2 _pressedAt;
    private Vector3 _lastTarget;
    private (float ScreenY, float Height)? _verticalFrom;
    private bool _moved;
    private double _messageUntil;
    private int _shots;
    private Task<DifficultyReport>? _check;
    private CancellationTokenSource? _checkCancel;

    /// <param name="checkFlags">The build flags the difficulty check plays the level with (the game's, not the editor's).</param>
    /// <param name="output">Where saves, checks and screenshots are reported, a line each.</param>
    public EditorSession(LevelEditor editor, BuildFlags checkFlags, TextWriter output)
    {
        Editor = editor;
        World = editor.World;
        _checkFlags = checkFlags;
        _output = output;
        var bounds = editor.CourseDisplay?.GetComponent<MeshRenderer>()?.Bounds ?? new Bounds(Vector3.Zero, new Vector3(10f, 1f, 10f));
        if (bounds.Size.LengthSquared() < 1f)
            bounds = new Bounds(editor.Track[0], new Vector3(10f, 1f, 10f));
        Camera = new EditorCamera(World, bounds);
        Overlay = new EditorOverlay(this);
        World.GetModule<RenderModule>().AddOverlay(Overlay);
        World.GetModule<RenderModule>().ShowGizmos = true;
        Camera.Camera.SceneObject.AddComponent<EditorDriver>().Session = this;
        if (editor.ReadOnly)
            Say("Opened read-only: " + (editor.OpenProblems.FirstOrDefault() ?? "the level does not load"), problem: true, seconds: 30f);
        else if (!editor.Exists)
            Say("A new level: shape its track, then Ctrl+S saves it.", problem: false);
    }

    public World World { get; }

    public LevelEditor Editor { get; }

    public EditorCamera Camera { get; }

    public EditorOverlay Overlay { get; }

    public int PaletteIndex { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ClosePrompt { get; private set; }

    /// <summary>Set once the author has quit (saved, or chose to drop the changes); the host then closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The placed object under the pointer, whose label the overlay shows.</summary>
    public SceneObject? Hovered { get; private set; }

    public string? Message { get; private set; }

    public bool MessageIsProblem { get; private set; }

    /// <summary>The last difficulty check's result line ("bot: win 134 > 26 · no input: fail · careless: 2 of 5 win"), "checking…" while one runs, or null.</summary>
    public string? CheckLine { get; private set; }

    /// <summary>Whether the last check passed (the bot wins, no input loses); null while none has ended.</summary>
    public bool? CheckPassed { get; private set; }

    /// <summary>Started by F5: plays the level as it stands somewhere else (the window host starts a game of its own). Null: no play-test here.</summary>
    public Action? PlayTestRequested { get; set; }

    /// <summary>Where the anchors are in the window, for scripts that drive the editor: "anchors on screen: 0 (x, y); 1 (x, y) …", pixels from the top left.</summary>
    public string AnchorsOnScreen()
    {
        var parts = new List<string>();
        var height = World.Screen.Height;
        for (var i = 0; i < Editor.Track.PointCount; i += 3)
        {
            var s = Camera.Camera.WorldToScreenPoint(Editor.Track[i]);
            parts.Add(FormattableString.Invariant($"{i / 3} ({s.X:0}, {height - s.Y:0})"));
        }
        return "anchors on screen: " + string.Join("; ", parts);
    }

    /// <summary>The window's close button: quits, or asks first when there are unsaved changes.</summary>
    public void RequestQuit()
    {
        if (Editor.HasUnsavedChanges)
            ClosePrompt = true;
        else
            QuitRequested = true;
    }

    /// <summary>Shows <paramref name="text"/> at the foot of the view for <paramref name="seconds"/>.</summary>
    public void Say(string text, bool problem, float seconds = 4f)
    {
        Message = text;
        MessageIsProblem = problem;
        _messageUntil = World.Clock.RealTime + seconds;
    }

    /// <summary>Shows what an edit did and prints it, so a script driving the editor can follow it.</summary>
    private void Report(string text)
    {
        Say(text, problem: false);
        _output.WriteLine(text);
    }

    /// <summary>Gives up a check still running and waits for its runs to clear their data folders.</summary>
    public void StopCheck()
    {
        _checkCancel?.Cancel();
        try
        {
            _check?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        _check = null;
        _checkCancel?.Dispose();
        _checkCancel = null;
    }

    /// <summary>Waits for a running difficulty check to end and shows it; for scripts and tests.</summary>
    public void WaitForCheck(TimeSpan timeout)
    {
        if (_check is null)
            return;
        try
        {
            _check.Wait(timeout);
        }
        catch (AggregateException)
        {
        }
        if (_check.IsCompleted)
            EndCheck();
    }

    // ---------------------------------------------------------------- each frame

    internal void Update()
    {
        var input = World.Input;
        var ctrl = input.IsKeyHeld("Ctrl");
        var shift = input.IsKeyHeld("Shift");
        foreach (var key in KeyNames.All)
        {
            if (!input.IsKeyPressed(key))
                continue;
            try
            {
                OnKey(key, ctrl, shift);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Say(e.Message, problem: true);
            }
        }
        if (!ClosePrompt)
        {
            HeldKeys(ctrl);
            HandleMouse(input, shift);
        }
        _lastPointer = input.PointerPosition;
        if (Message is not null && _messageUntil < World.Clock.RealTime)
            Message = null;
        if (_check is { IsCompleted: true })
            EndCheck();
        // Gizmos drawn only while selected follow the editor's selection (its live copy in the view).
        World.GetModule<RenderModule>().Selection = Editor.SelectedObject is { } selected ? Editor.PreviewOf(selected) : null;
    }

    private void OnKey(string key, bool ctrl, bool shift)
    {
        if (ClosePrompt)
        {
            switch (key)
            {
                case "S":
                    ClosePrompt = false;
                    if (Save())
                        QuitRequested = true;
                    break;
                case "Q":
                    QuitRequested = true;
                    break;
                case "Escape":
                    ClosePrompt = false;
                    break;
            }
            return;
        }
        if (EditorBindings.Tapped(key, ctrl, shift) is not { } action)
            return;
        if (ShowHelp && action is EditorAction.Deselect or EditorAction.Help)
        {
            ShowHelp = false;
            return;
        }
        Do(action);
    }

    private void Do(EditorAction action)
    {
        var e = Editor;
        switch (action)
        {
            case EditorAction.Help:
                ShowHelp = true;
                break;
            case EditorAction.Deselect:
                e.SelectedObject = null;
                e.SelectedPoint = -1;
                e.SelectedSegment = -1;
                break;
            case EditorAction.AddSegment when CursorOnGround(LastAnchorHeight()) is { } p:
                e.AddSegment(p);
                e.SelectedPoint = e.Track.PointCount - 1;
                e.SelectedSegment = e.Track.SegmentCount - 1;
                break;
            case EditorAction.SplitSegment when CursorOnGround(NearestTrackHeight()) is { } p:
                e.SplitSegmentNear(p);
                break;
            case EditorAction.Delete:
                DeleteSelection();
                break;
            case EditorAction.ToggleSegment when e.SelectedSegment >= 0:
                e.ToggleSegment(e.SelectedSegment);
                break;
            case EditorAction.ToggleSegment:
                Say("Click a segment first, then T enables or disables it.", problem: true);
                break;
            case EditorAction.AutoControlPoints:
                e.ToggleAutoControlPoints();
                break;
            case EditorAction.Focus:
                Focus();
                break;
            case EditorAction.Snapping:
                e.ToggleSnapping();
                break;
            case EditorAction.GridFiner:
                e.GridSize *= 0.5f;
                break;
            case EditorAction.GridCoarser:
                e.GridSize *= 2f;
                break;
            case EditorAction.CycleView:
                e.CycleVisualization();
                break;
            case EditorAction.PaletteNext:
                PaletteIndex = (PaletteIndex + 1) % e.Palette.Count;
                break;
            case EditorAction.PalettePrevious:
                PaletteIndex = (PaletteIndex + e.Palette.Count - 1) % e.Palette.Count;
                break;
            case EditorAction.Place:
                Place();
                break;
            case EditorAction.TurnRight when e.SelectedObject is { } o:
                e.RotateObject(o, 15f);
                break;
            case EditorAction.TurnLeft when e.SelectedObject is { } o:
                e.RotateObject(o, -15f);
                break;
            case EditorAction.Duplicate when e.SelectedObject is { } o:
                e.Duplicate(o);
                break;
            case EditorAction.ThresholdDown:
                e.SetThreshold(e.Threshold - 1f);
                break;
            case EditorAction.ThresholdUp:
                e.SetThreshold(e.Threshold + 1f);
                break;
            case EditorAction.SpeedDown:
                e.SetSpeed(e.Speed - 0.25f);
                break;
            case EditorAction.SpeedUp:
                e.SetSpeed(e.Speed + 0.25f);
                break;
            case EditorAction.Undo:
                var name = e.History.Last?.Name;
                Report(e.Undo() ? "Undone: " + name : "Nothing to undo");
                ClampSelection();
                break;
            case EditorAction.Redo:
                Report(e.Redo() ? "Redone" : "Nothing to redo");
                ClampSelection();
                break;
            case EditorAction.Save:
                Save();
                break;
            case EditorAction.PlayTest when PlayTestRequested is { } playTest:
                playTest();
                break;
            case EditorAction.PlayTest:
                Say("No play-test here: it needs the editor's window.", problem: true);
                break;
            case EditorAction.Check:
                StartCheck();
                break;
            case EditorAction.Screenshot:
                var shot = Path.GetFullPath($"editor-{++_shots}.png");
                World.GetModule<RenderModule>().RequestScreenshot(shot);
                _output.WriteLine("screenshot: " + shot);
                break;
            case EditorAction.Quit:
                RequestQuit();
                break;
        }
    }

    /// <summary>The camera keys, every frame they are held (not with Ctrl, which makes Ctrl+S a save rather than a pan).</summary>
    private void HeldKeys(bool ctrl)
    {
        if (ctrl)
            return;
        var dt = MathF.Min(World.Clock.UnscaledDeltaTime, 0.1f);
        var input = World.Input;
        foreach (var row in EditorBindings.All)
        {
            if (!row.Held)
                continue;
            foreach (var (chord, action) in row.Keys)
            {
                if (!input.IsKeyHeld(chord.Key))
                    continue;
                switch (action)
                {
                    case EditorAction.OrbitLeft: Camera.Orbit(-90f * dt, 0f); break;
                    case EditorAction.OrbitRight: Camera.Orbit(90f * dt, 0f); break;
                    case EditorAction.OrbitUp: Camera.Orbit(0f, 60f * dt); break;
                    case EditorAction.OrbitDown: Camera.Orbit(0f, -60f * dt); break;
                    case EditorAction.PanLeft: Camera.Pan(-dt * 0.5f, 0f); break;
                    case EditorAction.PanRight: Camera.Pan(dt * 0.5f, 0f); break;
                    case EditorAction.PanForward: Camera.Pan(0f, dt * 0.5f); break;
                    case EditorAction.PanBack: Camera.Pan(0f, -dt * 0.5f); break;
                    case EditorAction.ZoomIn: Camera.Zoom(1f - dt); break;
                    case EditorAction.ZoomOut: Camera.Zoom(1f + dt); break;
                }
            }
        }
    }

    private void HandleMouse(InputState input, bool shift)
    {
        var pointer = input.PointerPosition;
        var delta = pointer - _lastPointer;
        if (input.Wheel != 0f)
            Camera.Zoom(MathF.Pow(0.88f, input.Wheel));
        // Screen y grows upwards, so a drag up tilts the camera down onto the course as before.
        if (input.SecondaryHeld && !shift)
            Camera.Orbit(delta.X * 0.3f, -delta.Y * 0.3f);
        if (input.MiddleHeld || (input.SecondaryHeld && shift))
            Camera.Pan(-delta.X / 800f, -delta.Y / 800f);

        var inPanel = pointer.X < EditorOverlay.PanelWidth;
        Hovered = inPanel || _dragging ? null : ObjectUnder(pointer);
        if (input.PointerPressed && inPanel)
        {
            if (Overlay.PaletteRowAt(pointer, World.Screen.Height) is { } row)
                PaletteIndex = row;
        }
        else if (input.PointerPressed)
            Press(pointer);
        else if (input.PointerHeld && _dragging)
            Drag(pointer, shift);
        if (!input.PointerHeld && _dragging)
        {
            _dragging = false;
            _moved = false;
            Editor.EndDrag();
        }
    }

    // ---------------------------------------------------------------- picking and dragging

    private void Press(Vector2 screen)
    {
        var e = Editor;
        if (e.ReadOnly)
        {
            Say("Read-only: this level does not load, so it cannot be changed here.", problem: true);
            return;
        }
        var cam = Camera.Camera;
        var best = PickPixels;
        var point = -1;
        for (var i = 0; i < e.Track.PointCount; i++)
        {
            var s = cam.WorldToScreenPoint(e.Track[i]);
            var d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
            // Anchors win over control points lying on them.
            if (s.Z > 0f && (d < best || (d <= best && i % 3 == 0)))
            {
                best = d;
                point = i;
            }
        }
        if (point >= 0)
        {
            e.SelectedPoint = point;
            e.SelectedObject = null;
            e.SelectedSegment = point % 3 == 0 ? Math.Min(point / 3, e.Track.SegmentCount - 1) : point / 3;
            StartDrag(e.Track[point], screen);
            return;
        }
        if (ObjectUnder(screen) is { } picked)
        {
            e.SelectedObject = picked;
            e.SelectedPoint = -1;
            StartDrag(picked.Transform.Position, screen);
            return;
        }
        e.SelectedObject = null;
        e.SelectedPoint = -1;
        e.SelectedSegment = SegmentUnder(screen);
    }

    private void StartDrag(Vector3 at, Vector2 screen)
    {
        _dragHeight = at.Y;
        _lastTarget = at;
        _verticalFrom = null;
        _dragOffset = CursorOnGround(_dragHeight) is { } grab ? at - grab : Vector3.Zero;
        _pressedAt = screen;
        _dragging = true;
    }

    /// <summary>The marked object nearest <paramref name="screen"/> within reach of a click, or null.</summary>
    private SceneObject? ObjectUnder(Vector2 screen)
    {
        SceneObject? picked = null;
        var best = PickPixels + 4f;
        var cam = Camera.Camera;
        foreach (var o in Editor.PlacedObjects)
        {
            if (!Editor.IsMarked(o))
                continue;
            var s = cam.WorldToScreenPoint(o.Transform.Position);
            var d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
            if (s.Z > 0f && d < best)
            {
                best = d;
                picked = o;
            }
        }
        return picked;
    }

    private void Drag(Vector2 screen, bool shift)
    {
        // A click selects; only a move of a few pixels starts moving what was picked.
        if (!_moved && Vector2.Distance(_pressedAt, screen) < 3f)
            return;
        _moved = true;
        Vector3 hit;
        if (shift)
        {
            // Shift: up and down, at the place reached so far; a screen height moves by the camera's distance.
            _verticalFrom ??= (screen.Y, _lastTarget.Y);
            hit = _lastTarget with { Y = _verticalFrom.Value.Height + (screen.Y - _verticalFrom.Value.ScreenY) * Camera.Distance / World.Screen.Height };
            _dragHeight = hit.Y;
        }
        else
        {
            if (_verticalFrom is not null)
            {
                // Back to moving across: keep the new height and pick up from where the cursor is now.
                _verticalFrom = null;
                _dragOffset = CursorOnGround(_dragHeight) is { } now ? _lastTarget - now : Vector3.Zero;
            }
            if (CursorOnGround(_dragHeight) is not { } ground)
                return;
            hit = ground + _dragOffset;
        }
        _lastTarget = hit;
        var e = Editor;
        if (e.SelectedPoint >= 0)
            e.DragPoint(e.SelectedPoint, hit);
        else if (e.SelectedObject is { } o)
            e.DragObject(o, hit);
    }

    /// <summary>The segment whose line on screen passes within reach of <paramref name="screen"/>, or -1; measured to the line between samples, so a close-up long segment is found anywhere along it.</summary>
    private int SegmentUnder(Vector2 screen)
    {
        var track = Editor.Track;
        var cam = Camera.Camera;
        var best = PickPixels;
        var found = -1;
        for (var s = 0; s < track.SegmentCount; s++)
        {
            var p = track.GetPointsInSegment(s);
            var last = cam.WorldToScreenPoint(p[0]);
            for (var i = 1; i <= 32; i++)
            {
                var w = cam.WorldToScreenPoint(Bezier.EvaluateSpace(p[0], p[1], p[2], p[3], i / 32f));
                if (w.Z > 0f && last.Z > 0f)
                {
                    var d = DistanceToLine(screen, new Vector2(last.X, last.Y), new Vector2(w.X, w.Y));
                    if (d < best)
                    {
                        best = d;
                        found = s;
                    }
                }
                last = w;
            }
        }
        return found;
    }

    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private void Place()
    {
        var e = Editor;
        var entry = e.Palette[PaletteIndex];
        if (!e.IsAvailable(entry))
        {
            Say($"'{entry.Template}' is not in this content yet.", problem: true);
            return;
        }
        if (e.ReadOnly)
        {
            Say("Read-only: this level does not load, so it cannot be changed here.", problem: true);
            return;
        }
        if (CursorOnGround(NearestTrackHeight()) is not { } p)
            return;
        var placed = e.Place(entry, p);
        Report(placed is null ? $"{entry.Label} added to the track" : $"Placed {placed.Name}");
    }

    /// <summary>Turns the camera to the selected point, object or segment, close enough to work on it.</summary>
    private void Focus()
    {
        var e = Editor;
        Vector3? at = e.SelectedObject?.Transform.Position
            ?? (e.SelectedPoint >= 0 && e.SelectedPoint < e.Track.PointCount ? e.Track[e.SelectedPoint] : (Vector3?)null)
            ?? (e.SelectedSegment >= 0 && e.SelectedSegment < e.Track.SegmentCount ? e.Track.EvaluateTime(e.SelectedSegment + 0.5f) : (Vector3?)null);
        if (at is not { } target)
            return;
        Camera.Target = target;
        Camera.Distance = MathF.Min(Camera.Distance, 14f);
        Camera.Apply();
    }

    private void DeleteSelection()
    {
        var e = Editor;
        if (e.SelectedObject is { } o)
            e.Delete(o);
        else if (e.SelectedPoint >= 0 && e.SelectedPoint % 3 == 0)
        {
            if (e.Track.SegmentCount == 1)
                Say("A track keeps at least one segment.", problem: true);
            else
            {
                e.DeleteAnchor(e.SelectedPoint);
                ClampSelection();
            }
        }
    }

    private void ClampSelection()
    {
        var e = Editor;
        if (e.SelectedPoint >= e.Track.PointCount)
            e.SelectedPoint = -1;
        if (e.SelectedSegment >= e.Track.SegmentCount)
            e.SelectedSegment = -1;
        if (e.SelectedObject is { } o && !e.PlacedObjects.Contains(o))
            e.SelectedObject = null;
    }

    private bool Save()
    {
        var result = Editor.Save();
        _output.WriteLine(result.Saved ? result.Message : result.Message + Environment.NewLine + string.Join(Environment.NewLine, result.Problems.Select(p => "  " + p)));
        Say(result.Saved ? result.Message : result.Message + " " + string.Join("; ", result.Problems.Take(3)), problem: !result.Saved, seconds: result.Saved ? 4f : 12f);
        if (result.Saved)
            StartCheck();
        return result.Saved;
    }

    // ---------------------------------------------------------------- the difficulty check

    /// <summary>
    /// Starts the difficulty check of the level as it stands (the saved file, or the unsaved edits) on other threads,
    /// so the editor's frames go on; a check still running is given up for the new one.
    /// </summary>
    private void StartCheck()
    {
        var e = Editor;
        if (e.ReadOnly)
        {
            Say("Cannot check: this level does not load.", problem: true);
            return;
        }
        byte[]? unsaved = null;
        if (e.HasUnsavedChanges)
        {
            try
            {
                unsaved = System.Text.Encoding.UTF8.GetBytes(e.SaveText());
            }
            catch (ContentSaveException x)
            {
                Say("Cannot check: " + x.Message, problem: true);
                return;
            }
        }
        StopCheck();
        var cancel = _checkCancel = new CancellationTokenSource();
        var (content, file, flags) = (World.ContentDir, e.FilePath, _checkFlags);
        CheckLine = "checking…";
        CheckPassed = null;
        _check = Task.Run(() =>
        {
            var level = (unsaved is null ? CheckedLevel.FromFile(content, file, out var problem) : CheckedLevel.FromDocument(content, file, unsaved, out problem))
                ?? throw new InvalidDataException(problem);
            return DifficultyCheck.Run(level, flags, cancel.Token);
        }, cancel.Token);
    }

    /// <summary>Shows how the check ended, and prints its table.</summary>
    private void EndCheck()
    {
        var done = _check!;
        _check = null;
        if (done.IsCanceled)
            return;
        if (done.Exception?.InnerException is { } fault)
        {
            CheckLine = "check failed: " + fault.Message;
            CheckPassed = false;
            _output.WriteLine("check failed: " + fault.Message);
            return;
        }
        var report = done.Result;
        CheckLine = report.Summary;
        CheckPassed = report.Passes;
        report.WriteTable(_output);
    }

    /// <summary>Where the pointer's ray meets the horizontal plane at <paramref name="height"/>; null when it looks away from it.</summary>
    private Vector3? CursorOnGround(float height)
    {
        var ray = Camera.Camera.ScreenPointToRay(new Vector3(World.Input.PointerPosition, 0f));
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.Origin + ray.Direction * t : null;
    }

    private float LastAnchorHeight() => Editor.Track[Editor.Track.PointCount - 1].Y;

    private float NearestTrackHeight()
    {
        var ground = CursorOnGround(0f);
        return ground is { } g ? Editor.Track.EvaluateNearestPointOnCurve(g, 32).Y : 0f;
    }
}

/// <summary>Runs the editor session in the world's frame, after the input is sampled, like any game behaviour.</summary>
internal sealed class EditorDriver : Component
{
    internal EditorSession? Session;

    protected override void Update() => Session?.Update();
}
