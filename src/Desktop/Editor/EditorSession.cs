/*
 * Run validates the folders and the level's path, opens the window, its world and a LevelEditor,
 * and passes them to Loop, which calls HandleInput and then steps the world once per frame.
 * HandleInput empties the key queue into OnKey, applies held keys and the mouse, and polls for the
 * end of a play-test process or a background difficulty check. Changes to the level go through
 * Editor; the session itself keeps the drag in progress, the message line and the child work. A
 * left-button gesture runs through Press, Drag and, on release, Editor.EndDrag, which share the
 * drag fields. Picking counts y from the bottom of the window while Raylib's mouse counts from the
 * top, so ScreenPoint converts between them.
 */
using System.Diagnostics;
using System.Numerics;
using Pinfall.Desktop.Backends;
using Pinfall.Editor;
using Platform;
using Platform.Content;
using Raylib_cs;
using Varnel.TrackBuilder;

namespace Pinfall.Desktop.Editor;

/// <summary>
/// <c>--edit FILE|NAME</c>: the level editor in a window. Reads the mouse and keys each frame, turns them into the
/// editor's commands, moves the orbit camera, and steps the world so the course and the overlay are drawn.
/// </summary>
internal sealed class EditorSession
{
    /// <summary>
    /// How near the cursor must be to a track point or a sampled curve point to pick it, in window
    /// pixels; placed objects get 4 more.
    /// </summary>
    private const float PickPixels = 12f;

    private readonly WindowHost _host;
    private readonly TextWriter _output;
    private readonly EditorOverlay _overlay;
    /// <summary>
    /// Raw Raylib position, y from the top, kept from the previous HandleMouse so camera drags can
    /// use the difference.
    /// </summary>
    private Vector2 _lastMouse;
    private bool _leftWasDown;
    private bool _dragging;
    /// <summary>
    /// Height of the horizontal plane that the cursor's ray is cut with during a drag;
    /// Shift-dragging changes it.
    /// </summary>
    private float _dragHeight;
    /// <summary>
    /// Picked position minus the cursor's spot on the drag plane, added back on each move so the
    /// item does not jump to the cursor.
    /// </summary>
    private Vector3 _dragOffset;
    private Vector2 _pressedAt;
    /// <summary>
    /// The last position asked for in this drag, which a switch between sideways and vertical
    /// movement starts from.
    /// </summary>
    private Vector3 _lastTarget;
    /// <summary>
    /// Cursor height and item height at the moment Shift went down; null while the drag moves
    /// sideways.
    /// </summary>
    private (float ScreenY, float Height)? _verticalFrom;
    /// <summary>
    /// Set once the cursor has left the click tolerance and cleared on release, so moving back near
    /// the start does not stall a drag under way.
    /// </summary>
    private bool _moved;
    private float _messageUntil;
    private bool _quit;
    /// <summary>
    /// Non-null from the start of a play-test until EndPlayTest, which is what limits the session
    /// to one at a time.
    /// </summary>
    private Process? _playTest;
    private int _shots;
    private string? _playFolder;
    private readonly BuildFlags _flags;
    /// <summary>
    /// Polled each frame by HandleInput, so the result is taken over on the loop's thread and not
    /// on the task's.
    /// </summary>
    private Task<DifficultyReport>? _check;
    private CancellationTokenSource? _checkCancel;

    private EditorSession(WindowHost host, LevelEditor editor, TextWriter output, BuildFlags flags)
    {
        _host = host;
        _output = output;
        _flags = flags;
        Editor = editor;
        // The camera starts on the built course's mesh. With no mesh, or one whose diagonal is
        // under 1 unit, a 10 by 1 by 10 box stands in, placed at the first track point in the
        // second case.
        var bounds = editor.CourseDisplay?.GetComponent<MeshRenderer>()?.Bounds ?? new Bounds(Vector3.Zero, new Vector3(10f, 1f, 10f));
        if (bounds.Size.LengthSquared() < 1f)
            bounds = new Bounds(editor.Track[0], new Vector3(10f, 1f, 10f));
        Camera = new EditorCamera(host.World, bounds);
        // The overlay receives this session, so Editor and Camera are assigned before it is made.
        _overlay = new EditorOverlay(this);
        host.World.GetModule<RenderModule>().AddOverlay(_overlay);
        if (editor.ReadOnly)
            Say("Opened read-only: " + (editor.OpenProblems.FirstOrDefault() ?? "the level does not load"), problem: true, seconds: 30f);
        else if (!editor.Exists)
            Say("A new level: shape its track, then Ctrl+S saves it.", problem: false);
    }

    public LevelEditor Editor { get; }

    public EditorCamera Camera { get; }

    /// <summary>
    /// Index into Editor.Palette, moved by Tab or a click on a palette row, and read by Place.
    /// </summary>
    public int PaletteIndex { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>
    /// While true, OnKey accepts only S, Q, Escape and F9, and HandleInput skips everything after
    /// the key queue.
    /// </summary>
    public bool ClosePrompt { get; private set; }

    /// <summary>
    /// Null when nothing is shown; HandleInput clears it once its time has run out.
    /// </summary>
    public string? Message { get; private set; }

    public bool MessageIsProblem { get; private set; }

    /// <summary>The last difficulty check's result line ("bot: win 134 > 26 · no input: fail · careless: 2 of 5 win"), "checking…" while one runs, or null.</summary>
    public string? CheckLine { get; private set; }

    /// <summary>Whether the last check passed (the bot wins, no input loses); null while none has ended.</summary>
    public bool? CheckPassed { get; private set; }

    /// <summary>Opens the editor window on the level that <paramref name="o"/> names and runs it until it closes.</summary>
    public static int Run(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        // A level file in a content folder's levels/ edits that content.
        if (LevelCommands.ContentFolderFor(o.ContentDir, o.EditFile, errors) is not { } contentDir)
            return Program.BadInput;
        var dataDir = o.DataDir ?? DataFolder.Default();
        if (GameRunner.DataDirProblem(dataDir) is { } badData)
        {
            errors.WriteLine($"error: {badData}.");
            return Program.BadInput;
        }
        // LevelPath only works out a path and does not demand that the file exists, so a name not
        // used yet starts a new level.
        var file = LevelPath(o.EditFile!, contentDir, dataDir, out var problem);
        if (file is null)
        {
            errors.WriteLine("error: " + problem);
            return Program.BadInput;
        }

        var options = new WorldOptions
        {
            DataDir = dataDir,
            ContentDir = contentDir,
            LogToConsole = true,
            ScreenWidth = o.Width,
            ScreenHeight = o.Height,
            Launch = o.Launch,
            Game = o.Game,
            // The authoring view: gizmo components draw.
            Flags = new BuildFlags { IsEditor = true, IsDevelopmentBuild = true },
        };
        var host = WindowHost.Open(options, o.Width, o.Height, o.Fullscreen, GameRunner.Title + " editor", out var why);
        if (host is null)
        {
            errors.WriteLine($"error: cannot open a window: {why}.");
            return Program.Environment;
        }
        using (host)
        {
            host.World.MakeCurrent();
            // Scaled time stands still while editing, although the world is still stepped to draw;
            // the message timer reads RealTime instead.
            host.World.Clock.TimeScale = 0f;
            LevelEditor editor;
            try
            {
                editor = LevelEditor.Open(host.World, contentDir, file);
            }
            catch (InvalidDataException e)
            {
                errors.WriteLine("error: the content does not load, so no level can be edited:");
                errors.WriteLine(e.Message);
                return Program.BadInput;
            }
            // Problems in the level itself are printed but do not end the run, unlike content that
            // fails to load.
            foreach (var p in editor.OpenProblems)
                errors.WriteLine("error: " + p);
            // Refresh comes before the session is made, because the constructor reads the course
            // display's mesh bounds to place the camera.
            editor.Refresh();
            output.WriteLine($"editing {file}{(editor.ReadOnly ? " (read-only)" : editor.Exists ? "" : " (new)")}");
            // The flags built from the options are kept for the difficulty checks; they are
            // separate from the IsEditor flags given to the world above.
            new EditorSession(host, editor, output, GameRunner.Flags(o)).Loop(o, output);
            return Program.Done;
        }
    }

    /// <summary>
    /// The file a --edit argument names: a path to a level document as given; a bare name of a shipped level its file in
    /// the content; any other bare name a player's level in the data folder's levels/.
    /// </summary>
    public static string? LevelPath(string given, string contentDir, string dataDir, out string problem)
    {
        problem = "";
        // Bare means no slash of either kind and no .json ending: "hill" is bare, while
        // "hill.json" and "my/hill" are not. Of those two, "my/hill" is then refused for lacking
        // the ending.
        var bare = given.IndexOfAny(['/', '\\']) < 0 && !given.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        if (!bare)
        {
            if (!given.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"'{given}' is not a level document (a .json file)";
                return null;
            }
            return Path.GetFullPath(given);
        }
        // The name becomes a file name below, so an empty one, one with characters the system
        // forbids, or one starting with a dot is turned down.
        if (given.Length == 0 || given.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || given.StartsWith('.'))
        {
            problem = $"'{given}' cannot be a level's name";
            return null;
        }
        // The content folder is tried first, so a shipped level wins over a player's level of the
        // same name. The data folder's path is returned whether or not a file is there.
        var shipped = Path.Combine(contentDir, StoredMeshPath.LevelsFolder, given + ".json");
        return File.Exists(shipped) ? Path.GetFullPath(shipped) : Path.GetFullPath(Path.Combine(dataDir, StoredMeshPath.LevelsFolder, given + ".json"));
    }

    // ---------------------------------------------------------------- the loop

    private void Loop(ProgramOptions o, TextWriter output)
    {
        var limit = o.Frames ?? int.MaxValue;
        var graphics = _host.World.GetModule<RenderModule>().Backend;
        for (var frame = 1; ; frame++)
        {
            // Decided before input is read, so a quit asked for in this frame takes effect in the
            // next one, which still runs in full. A limit of 1 therefore gives exactly one frame.
            var last = frame >= limit || _quit;
            // Requested before the step, so that the last frame drawn is the one captured.
            if (last && o.Screenshot is not null)
                graphics.RequestScreenshot(o.Screenshot);
            // Input goes first so that this frame's step already draws the edits and camera moves
            // it caused.
            HandleInput();
            // Gizmos drawn only while selected follow the editor's selection (its live copy in the view).
            _host.World.GetModule<RenderModule>().Selection = Editor.SelectedObject is { } selected ? Editor.PreviewOf(selected) : null;
            _host.World.GetModule<RenderModule>().ShowGizmos = true;
            _host.Step(_host.NextFrameTime);
            // Printed after the first step, once the world has run a frame with the camera in
            // place.
            if (frame == 1)
                output.WriteLine(AnchorsOnScreen());
            if (last)
                break;
            // The guard keeps a close request that stays set from asking again while the prompt is
            // open or the loop is ending.
            if (_host.CloseRequested && !ClosePrompt && !_quit)
                RequestQuit();
        }
        if (o.Screenshot is not null && graphics.LastScreenshot is not null)
            output.WriteLine($"screenshot: {graphics.LastScreenshot}");
        // Background work must end before Run disposes the host. The check is cancelled and waited
        // for, then a running play-test is killed with its child processes.
        StopCheck();
        if (_playTest is not null)
        {
            if (!_playTest.HasExited)
                _playTest.Kill(true);
            // EndPlayTest reads the exit code and deletes the folder, so the process has to be
            // gone by then.
            _playTest.WaitForExit();
            EndPlayTest();
        }
        output.WriteLine("editor closed");
    }

    /// <summary>Where the anchors are in the window, for scripts that drive the editor: "anchors on screen: 0 (x, y); 1 (x, y) …", pixels from the top left.</summary>
    private string AnchorsOnScreen()
    {
        // Anchors are the points at multiples of 3, with two control points between neighbours, so
        // point 6 is printed as anchor 2. The subtraction from the window height turns y from the
        // bottom into y from the top.
        var parts = new List<string>();
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < Editor.Track.PointCount; i += 3)
        {
            var s = Camera.Camera.WorldToScreenPoint(Editor.Track[i]);
            parts.Add(FormattableString.Invariant($"{i / 3} ({s.X:0}, {height - s.Y:0})"));
        }
        return "anchors on screen: " + string.Join("; ", parts);
    }

    /// <summary>
    /// Shared by Ctrl+Q and the window's close button: unsaved changes open the prompt, otherwise
    /// the loop ends.
    /// </summary>
    private void RequestQuit()
    {
        if (Editor.HasUnsavedChanges)
            ClosePrompt = true;
        else
            _quit = true;
    }

    /// <summary>
    /// Runs once per frame before the world steps. Key presses are taken from Raylib's queue until
    /// it returns Null, so several presses within one frame are each handled, in order.
    /// </summary>
    private void HandleInput()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // The catch sits inside the loop, so a command that the editor refuses becomes a
            // message and the remaining keys still run.
            try
            {
                OnKey(key, ctrl, shift);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Say(e.Message, problem: true);
            }
        }
        // With the prompt open, the camera, mouse, message expiry and the polling of finished work
        // wait until it is answered.
        if (ClosePrompt)
            return;
        HeldKeys();
        HandleMouse(shift);
        if (Message is not null && _messageUntil < (float)_host.World.Clock.RealTime)
            Message = null;
        if (_playTest is { HasExited: true })
            EndPlayTest();
        if (_check is { IsCompleted: true })
            EndCheck();
    }

    /// <summary>
    /// The order of the blocks is the order of precedence: F9 works even in the close prompt, the
    /// prompt takes all other keys, then open help takes its closing keys, then Ctrl combinations,
    /// then plain keys.
    /// </summary>
    private void OnKey(KeyboardKey key, bool ctrl, bool shift)
    {
        if (key == KeyboardKey.F9)
        {
            // Numbered from 1 in each session and written to the current directory, so a later
            // session uses editor-1.png again.
            var shot = Path.GetFullPath($"editor-{++_shots}.png");
            _host.World.GetModule<RenderModule>().RequestScreenshot(shot);
            _output.WriteLine("screenshot: " + shot);
            return;
        }
        if (ClosePrompt)
        {
            switch (key)
            {
                case KeyboardKey.S:
                    ClosePrompt = false;
                    // A failed save closes the prompt but keeps the editor open, with the problem
                    // shown as a message.
                    if (Save())
                        _quit = true;
                    break;
                case KeyboardKey.Q:
                    _quit = true;
                    break;
                case KeyboardKey.Escape:
                    ClosePrompt = false;
                    break;
            }
            return;
        }
        if (ShowHelp && key is KeyboardKey.Escape or KeyboardKey.F1 or KeyboardKey.H)
        {
            ShowHelp = false;
            return;
        }
        var e = Editor;
        if (ctrl)
        {
            switch (key)
            {
                // Ctrl+Shift+Z has to come before the plain Z case, which would otherwise take it
                // as an undo.
                case KeyboardKey.Z when shift:
                case KeyboardKey.Y:
                    Say(e.Redo() ? "Redone" : "Nothing to redo", problem: false);
                    break;
                case KeyboardKey.Z:
                    // Read before the undo, while the step being undone is still the last one in
                    // the history.
                    var name = e.History.Last?.Name;
                    Say(e.Undo() ? "Undone: " + name : "Nothing to undo", problem: false);
                    ClampSelection();
                    break;
                case KeyboardKey.S:
                    Save();
                    break;
                case KeyboardKey.D when e.SelectedObject is { } o:
                    e.Duplicate(o);
                    break;
                case KeyboardKey.Q:
                    RequestQuit();
                    break;
            }
            // Returning here keeps Ctrl combinations from also running the plain key's command.
            return;
        }
        switch (key)
        {
            case KeyboardKey.F1:
            case KeyboardKey.H:
                ShowHelp = true;
                break;
            case KeyboardKey.Escape:
                e.SelectedObject = null;
                e.SelectedPoint = -1;
                e.SelectedSegment = -1;
                break;
            // The new anchor lies at the height of the track's end. With the cursor's ray missing
            // that plane, the key does nothing.
            case KeyboardKey.N when CursorOnGround(LastAnchorHeight()) is { } p:
                e.AddSegment(p);
                // The added segment ends in the last point, so selecting it lets the next command
                // act on the new anchor.
                e.SelectedPoint = e.Track.PointCount - 1;
                e.SelectedSegment = e.Track.SegmentCount - 1;
                break;
            case KeyboardKey.I when CursorOnGround(NearestTrackHeight()) is { } p:
                e.SplitSegmentNear(p);
                break;
            case KeyboardKey.Delete:
            case KeyboardKey.Backspace:
            case KeyboardKey.X:
                DeleteSelection();
                break;
            case KeyboardKey.T when e.SelectedSegment >= 0:
                e.ToggleSegment(e.SelectedSegment);
                break;
            // Reached only when no segment is selected, since the guarded case above takes the key
            // otherwise.
            case KeyboardKey.T:
                Say("Click a segment first, then T enables or disables it.", problem: true);
                break;
            case KeyboardKey.C:
                e.ToggleAutoControlPoints();
                break;
            case KeyboardKey.F:
                Focus();
                break;
            case KeyboardKey.G:
                e.ToggleSnapping();
                break;
            case KeyboardKey.LeftBracket:
                e.SetSnappingDistance(e.Builder.SnappingDistance * 0.5f);
                break;
            case KeyboardKey.RightBracket:
                e.SetSnappingDistance(e.Builder.SnappingDistance * 2f);
                break;
            case KeyboardKey.V:
                e.CycleVisualization();
                break;
            case KeyboardKey.Tab:
                // Adding Count - 1 steps back by one without going negative: with 5 entries,
                // Shift+Tab at 0 gives (0 + 4) % 5 = 4, and at 3 gives 7 % 5 = 2.
                PaletteIndex = (PaletteIndex + (shift ? e.Palette.Count - 1 : 1)) % e.Palette.Count;
                break;
            case KeyboardKey.P:
                Place();
                break;
            case KeyboardKey.R when e.SelectedObject is { } o:
                e.RotateObject(o, shift ? -15f : 15f);
                break;
            case KeyboardKey.J:
                e.SetThreshold(e.Threshold - 1f);
                break;
            case KeyboardKey.K:
                e.SetThreshold(e.Threshold + 1f);
                break;
            case KeyboardKey.Comma:
                e.SetSpeed(e.Speed - 0.25f);
                break;
            case KeyboardKey.Period:
                e.SetSpeed(e.Speed + 0.25f);
                break;
            case KeyboardKey.F5:
                PlayTest();
                break;
            case KeyboardKey.F6:
                StartCheck();
                break;

        }
    }

    private void HeldKeys()
    {
        // Held keys move by elapsed time, capped at 0.1 so one slow frame cannot swing the camera
        // far: at most 90 * 0.1 = 9 for a sideways turn.
        var dt = MathF.Min(_host.NextFrameTime, 0.1f);
        if (Raylib.IsKeyDown(KeyboardKey.Left))
            Camera.Orbit(-90f * dt, 0f);
        if (Raylib.IsKeyDown(KeyboardKey.Right))
            Camera.Orbit(90f * dt, 0f);
        if (Raylib.IsKeyDown(KeyboardKey.Up))
            Camera.Orbit(0f, 60f * dt);
        if (Raylib.IsKeyDown(KeyboardKey.Down))
            Camera.Orbit(0f, -60f * dt);
        // A, S and D double as panning keys, so Ctrl must stop the pan or Ctrl+S and Ctrl+D would
        // also move the view.
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (!ctrl)
        {
            var right = (Raylib.IsKeyDown(KeyboardKey.D) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.A) ? 1f : 0f);
            var forward = (Raylib.IsKeyDown(KeyboardKey.W) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.S) ? 1f : 0f);
            if (right != 0f || forward != 0f)
                Camera.Pan(right * dt * 0.5f, forward * dt * 0.5f);
        }
        if (Raylib.IsKeyDown(KeyboardKey.Equal) || Raylib.IsKeyDown(KeyboardKey.KpAdd))
            Camera.Zoom(1f - dt);
        if (Raylib.IsKeyDown(KeyboardKey.Minus) || Raylib.IsKeyDown(KeyboardKey.KpSubtract))
            Camera.Zoom(1f + dt);
    }

    private void HandleMouse(bool shift)
    {
        var mouse = Raylib.GetMousePosition();
        var delta = mouse - _lastMouse;
        _lastMouse = mouse;
        var wheel = Raylib.GetMouseWheelMove();
        // One factor per notch: 1 gives 0.88, 2 gives about 0.77 and -1 gives about 1.14, so equal
        // turns either way have factors that multiply to 1.
        if (wheel != 0f)
            Camera.Zoom(MathF.Pow(0.88f, wheel));
        if (Raylib.IsMouseButtonDown(MouseButton.Right) && !shift)
            Camera.Orbit(delta.X * 0.3f, delta.Y * 0.3f);
        // Shift with the right button pans like the middle button, which is why the orbit above
        // excludes Shift.
        if (Raylib.IsMouseButtonDown(MouseButton.Middle) || (Raylib.IsMouseButtonDown(MouseButton.Right) && shift))
            Camera.Pan(-delta.X / 800f, delta.Y / 800f);

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var inPanel = mouse.X < EditorOverlay.PanelWidth;
        // A press counts only in the frame the button goes down. One in the panel picks a palette
        // row or does nothing, and does not reach the track behind it.
        if (down && !_leftWasDown && inPanel && _overlay.PaletteRowAt(mouse.Y) is { } row)
            PaletteIndex = row;
        else if (down && !_leftWasDown && !inPanel)
            Press(ScreenPoint(mouse));
        else if (down && _dragging)
            Drag();
        else if (!down && _dragging)
        {
            // EndDrag is called for each pick that is released, including a plain click that never
            // moved the item.
            _dragging = false;
            _moved = false;
            Editor.EndDrag();
        }
        _leftWasDown = down;
    }

    // ---------------------------------------------------------------- picking and dragging

    private void Press(Vector2 screen)
    {
        // Tries track points first, then placed objects, then the curve itself. Only the first two
        // start a drag; a segment is just selected, and a click on nothing leaves all three
        // selections empty.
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
            // WorldToScreenPoint's Z is the depth, so the test for Z above 0 skips points behind
            // the camera, which could otherwise project near the cursor.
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
            // A point belongs to segment point / 3, except the final anchor, which starts none.
            // With 2 segments and 7 points, control point 4 gives 1, and anchor 6 gives 2, cut to
            // 1.
            e.SelectedSegment = point % 3 == 0 ? Math.Min(point / 3, e.Track.SegmentCount - 1) : point / 3;
            _dragHeight = e.Track[point].Y;
            _lastTarget = e.Track[point];
            _verticalFrom = null;
            // With the point at x = 5 and the cursor's spot on its plane at x = 4.8, the offset is
            // 0.2, so the first move starts from 5. Zero is used when the ray misses the plane.
            _dragOffset = CursorOnGround(_dragHeight) is { } grab ? e.Track[point] - grab : Vector3.Zero;
            _pressedAt = screen;
            _dragging = true;
            return;
        }
        SceneObject? picked = null;
        // Reset for objects with a wider reach of 16 pixels; the nearest one wins, and the first
        // in the list on a tie.
        best = PickPixels + 4f;
        foreach (var o in e.PlacedObjects)
        {
            var s = cam.WorldToScreenPoint(o.Transform.Position);
            var d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
            if (s.Z > 0f && d < best)
            {
                best = d;
                picked = o;
            }
        }
        if (picked is not null)
        {
            e.SelectedObject = picked;
            e.SelectedPoint = -1;
            _dragHeight = picked.Transform.Position.Y;
            _lastTarget = picked.Transform.Position;
            _verticalFrom = null;
            _dragOffset = CursorOnGround(_dragHeight) is { } hit ? picked.Transform.Position - hit : Vector3.Zero;
            _pressedAt = screen;
            _dragging = true;
            return;
        }
        e.SelectedObject = null;
        e.SelectedPoint = -1;
        e.SelectedSegment = SegmentUnder(screen);
    }

    private void Drag()
    {
        // A click selects; only a move of a few pixels starts moving what was picked.
        if (!_moved && Vector2.Distance(_pressedAt, ScreenPoint(Raylib.GetMousePosition())) < 3f)
            return;
        // Stays set for the rest of the gesture, so the 3-pixel test applies only to its start.
        _moved = true;
        var screen = ScreenPoint(Raylib.GetMousePosition());
        Vector3 hit;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            // Shift: up and down, at the place reached so far; a screen height moves by the camera's distance.
            _verticalFrom ??= (screen.Y, _lastTarget.Y);
            // With a camera distance of 20 and a window 800 high, 40 pixels up gives 40 * 20 / 800
            // = 1 unit. It is measured from where Shift went down, so rounding does not build up
            // from frame to frame.
            hit = _lastTarget with { Y = _verticalFrom.Value.Height + (screen.Y - _verticalFrom.Value.ScreenY) * Camera.Distance / Raylib.GetScreenHeight() };
            // Keeps the drag plane at the new height for when Shift is released.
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
            // A cursor that looks past the plane leaves the item where it was last put.
            if (CursorOnGround(_dragHeight) is not { } ground)
                return;
            hit = ground + _dragOffset;
        }
        // Stores the position asked for, not the one the editor ends up giving the item, so
        // switching direction continues from the cursor's own path.
        _lastTarget = hit;
        var e = Editor;
        // Press leaves at most one of the two selected when a drag begins, so this order matters
        // only as a fallback.
        if (e.SelectedPoint >= 0)
            e.DragPoint(e.SelectedPoint, hit);
        else if (e.SelectedObject is { } o)
            e.DragObject(o, hit);
    }

    /// <summary>
    /// Samples each curve at 33 evenly spaced parameters, so i = 16 is t = 0.5, and returns the
    /// segment with the sample nearest to the cursor within PickPixels, or -1. On a tie, as at a
    /// shared anchor, the earlier segment is kept.
    /// </summary>
    private int SegmentUnder(Vector2 screen)
    {
        var track = Editor.Track;
        var cam = Camera.Camera;
        var best = PickPixels;
        var found = -1;
        for (var s = 0; s < track.SegmentCount; s++)
        {
            var p = track.GetPointsInSegment(s);
            for (var i = 0; i <= 32; i++)
            {
                var w = cam.WorldToScreenPoint(Bezier.EvaluateSpace(p[0], p[1], p[2], p[3], i / 32f));
                var d = Vector2.Distance(new Vector2(w.X, w.Y), screen);
                if (w.Z > 0f && d < best)
                {
                    best = d;
                    found = s;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Puts the chosen palette entry where the cursor meets the plane at the nearby track's height.
    /// A null from the editor means the entry became part of the track and not an object of its
    /// own.
    /// </summary>
    private void Place()
    {
        var e = Editor;
        var entry = e.Palette[PaletteIndex];
        if (!e.IsAvailable(entry))
        {
            Say($"'{entry.Template}' is not in this content yet.", problem: true);
            return;
        }
        if (CursorOnGround(NearestTrackHeight()) is not { } p)
            return;
        var placed = e.Place(entry, p);
        Say(placed is null ? $"{entry.Label} added to the track" : $"Placed {placed.Name}", problem: false);
    }

    /// <summary>
    /// Plays the level as it stands in the game's scene, in a window of its own: a copy of the content with this level
    /// as its only level, and a data folder of its own, so neither the level file nor the player's progress changes.
    /// The editor keeps running, history and all, and says so when the play-test window closes.
    /// </summary>
    private void PlayTest()
    {
        // HandleInput clears the field after the process exits, so this also covers one whose end
        // has not been noticed yet.
        if (_playTest is not null)
        {
            Say("A play-test is running already; close its window first.", problem: true);
            return;
        }
        string dir;
        try
        {
            dir = NewPlayTestFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Cannot play-test: no folder for it (" + e.Message + ")", problem: true, seconds: 12f);
            return;
        }
        var content = Path.Combine(dir, "content");
        var problems = Editor.PreparePlayTest(content);
        // Nothing was started, so no later EndPlayTest would remove the folder; it is deleted
        // here.
        if (problems.Count > 0)
        {
            DeleteFolder(dir);
            Say("Cannot play-test: " + string.Join("; ", problems.Take(2)), problem: true, seconds: 12f);
            return;
        }
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // When the editor runs through the dotnet host, the process path is the host, which needs
        // the program's assembly as its first argument. A native executable needs no such
        // argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        // ArgumentList passes each entry as one argument, so folders and level names with spaces
        // need no quoting.
        foreach (var a in (string[])["--content", content, "--level", Editor.Level.Name, "--data-dir", Path.Combine(dir, "data")])
            info.ArgumentList.Add(a);
        _playTest = Process.Start(info);
        _playFolder = dir;
        _output.WriteLine($"play-test of {Editor.Level.Name} started");
        Say("Play-testing in its own window; close it to come back here.", problem: false, seconds: 8f);
    }

    /// <summary>
    /// A fresh folder for a play-test's copy of the content and its data: its name is unguessable and only
    /// this user may enter it (the system's temporary folder is shared), so nobody can plant files in it
    /// beforehand or read them.
    /// </summary>
    internal static string NewPlayTestFolder() => Directory.CreateTempSubdirectory("pinfall-playtest-").FullName;

    private static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder, which the system clears.
        }
    }

    /// <summary>
    /// Call only after the process has exited, since ExitCode throws before that. The code is read
    /// before Dispose, and the folder goes last, when the game no longer uses it.
    /// </summary>
    private void EndPlayTest()
    {
        var code = _playTest!.ExitCode;
        _playTest.Dispose();
        _playTest = null;
        DeleteFolder(_playFolder!);
        _output.WriteLine($"play-test ended ({code})");
        Say(code == 0 ? "Back from the play-test." : $"The play-test ended with exit code {code}.", problem: code != 0);
    }

    /// <summary>Turns the camera to the selected point, object or segment, close enough to work on it.</summary>
    private void Focus()
    {
        var e = Editor;
        // The object is preferred, then the point, then the middle of the segment: segment 2 is
        // evaluated at 2.5. The range checks pass over an index the track no longer has.
        Vector3? at = e.SelectedObject?.Transform.Position
            ?? (e.SelectedPoint >= 0 && e.SelectedPoint < e.Track.PointCount ? e.Track[e.SelectedPoint] : (Vector3?)null)
            ?? (e.SelectedSegment >= 0 && e.SelectedSegment < e.Track.SegmentCount ? e.Track.EvaluateTime(e.SelectedSegment + 0.5f) : (Vector3?)null);
        if (at is not { } target)
            return;
        Camera.Target = target;
        // Only moves closer: a distance of 30 becomes 14, while 8 stays 8.
        Camera.Distance = MathF.Min(Camera.Distance, 14f);
        Camera.Apply();
    }

    /// <summary>
    /// An object goes first, then an anchor. A selected control point is left alone, because only
    /// points at multiples of 3 can be deleted.
    /// </summary>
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

    /// <summary>
    /// Drops selections that an undo or deletion has made stale, instead of moving them to a
    /// neighbour. If 7 points become 4, point 6 and segment 1 both turn into -1.
    /// </summary>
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

    /// <summary>
    /// Returns whether the file was written, which the close prompt relies on before quitting.
    /// </summary>
    private bool Save()
    {
        var result = Editor.Save();
        // The console gets all the problems, while the window's message has room for the first
        // three and stays for 12 seconds instead of 4.
        _output.WriteLine(result.Saved ? result.Message : result.Message + Environment.NewLine + string.Join(Environment.NewLine, result.Problems.Select(p => "  " + p)));
        Say(result.Saved ? result.Message : result.Message + " " + string.Join("; ", result.Problems.Take(3)), problem: !result.Saved, seconds: result.Saved ? 4f : 12f);
        // When the save came from the close prompt, Loop cancels this check again as the editor
        // closes.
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
        // Null means the task reads the saved file. Unsaved edits are turned into bytes here, on
        // the loop's thread, so editing can go on without changing what is checked.
        byte[]? unsaved = null;
        if (e.HasUnsavedChanges)
        {
            try
            {
                unsaved = System.Text.Encoding.UTF8.GetBytes(e.SaveText());
            }
            catch (ContentSaveException x)
            {
                // Returns before StopCheck, so an earlier check keeps running when the present
                // edits cannot be written out.
                Say("Cannot check: " + x.Message, problem: true);
                return;
            }
        }
        StopCheck();
        var cancel = _checkCancel = new CancellationTokenSource();
        // Copied to locals so that the task does not read the editor or the world from another
        // thread.
        var (content, file, flags) = (_host.World.ContentDir, e.FilePath, _flags);
        CheckLine = "checking…";
        CheckPassed = null;
        _check = Task.Run(() =>
        {
            // A level that cannot be read becomes an exception, which faults the task and reaches
            // the user through EndCheck.
            var level = (unsaved is null ? CheckedLevel.FromFile(content, file, out var problem) : CheckedLevel.FromDocument(content, file, unsaved, out problem))
                ?? throw new InvalidDataException(problem);
            return DifficultyCheck.Run(level, flags, cancel.Token);
        }, cancel.Token);
    }

    /// <summary>Shows how the check ended, and prints its table.</summary>
    private void EndCheck()
    {
        // Called only once the task has completed, so reading its result does not block the frame.
        // The cancellation source is left for the next StopCheck to dispose.
        var done = _check!;
        _check = null;
        if (done.IsCanceled)
            return;
        // A task wraps what its code threw in an AggregateException, so the message worth showing
        // is the inner one.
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

    /// <summary>Gives up a check still running and waits for its runs to clear their data folders.</summary>
    private void StopCheck()
    {
        // Cancelling comes before waiting, or the wait would last as long as the check. It blocks
        // for at most 10 seconds, and with no check running it does nothing.
        _checkCancel?.Cancel();
        try
        {
            _check?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        // Waiting on a cancelled or failed task throws, which is ignored above because its result
        // is being given up. Clearing the field keeps EndCheck from reporting it.
        _check = null;
        _checkCancel?.Dispose();
        _checkCancel = null;
    }

    /// <summary>
    /// In a window 720 high, a mouse y of 20 becomes 700.
    /// </summary>
    private Vector2 ScreenPoint(Vector2 mouse) => new(mouse.X, Raylib.GetScreenHeight() - mouse.Y);

    /// <summary>Where the cursor's ray meets the horizontal plane at <paramref name="height"/>; null when it looks away from it.</summary>
    private Vector3? CursorOnGround(float height)
    {
        var ray = Camera.Camera.ScreenPointToRay(new Vector3(ScreenPoint(Raylib.GetMousePosition()), 0f));
        // A ray almost level with the plane would divide by nearly zero and land extremely far
        // away.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        // From a camera at height 10 with a direction Y of -0.5, the plane at 0 gives t = -10 /
        // -0.5 = 20. A negative t would be a spot behind the camera.
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.Origin + ray.Direction * t : null;
    }

    /// <summary>
    /// The last point is the end anchor, so a segment added with N continues at its height.
    /// </summary>
    private float LastAnchorHeight() => Editor.Track[Editor.Track.PointCount - 1].Y;

    /// <summary>
    /// Cuts the cursor's ray with the plane at 0 and takes the height of the curve's nearest point
    /// to that spot. Falls back to 0 when the ray misses the plane.
    /// </summary>
    private float NearestTrackHeight()
    {
        var ground = CursorOnGround(0f);
        return ground is { } g ? Editor.Track.EvaluateNearestPointOnCurve(g, 32).Y : 0f;
    }

    /// <summary>
    /// Replaces whatever message is showing and restarts its time, counted on the real clock.
    /// </summary>
    private void Say(string text, bool problem, float seconds = 4f)
    {
        Message = text;
        MessageIsProblem = problem;
        _messageUntil = (float)_host.World.Clock.RealTime + seconds;
    }
}
