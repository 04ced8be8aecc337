/*
 * Runs an editor session in a headless world and plays pointer and key input into it, then checks
 * the edits, the camera and the drawn overlay. Open loads a level and steps one frame, so that the
 * camera and overlay exist; OnScreen then finds the pixels of a world point, and Play runs a
 * script aimed at them. Input can be swapped because the world is built around a SwitchedInput,
 * whose inner source is set later. Two pixel systems meet here: scripts count y from the top,
 * while the screen, the overlay and ScriptedInput count it from the bottom.
 */
using System.Globalization;
using Pinfall.Editor;
using Pinfall.Editor.View;

namespace Pinfall.Game.Tests.Editor.View;

/// <summary>
/// The editor driven headless through input scripts, as a person drives the window: the session reads the world's
/// input, so a script's drags, quick clicks and key chords reach it the way the window's do.
/// </summary>
public sealed class EditorSessionTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 800;

    /// <summary>
    /// Has to exist before the content fixture, which is given it in the constructor; a field
    /// initialiser could not refer to it.
    /// </summary>
    private readonly SwitchedInput _input = new();
    private readonly EditorContent _content;
    /// <summary>
    /// Collects what the session prints, such as the line after a save.
    /// </summary>
    private readonly StringWriter _output = new();
    private EditorSession? _session;

    public EditorSessionTests() => _content = new EditorContent(Width, Height, _input);

    public void Dispose()
    {
        // Stops the session's check before the world it belongs to is disposed. The session is
        // null if a test failed before opening one.
        _session?.StopCheck();
        _content.Dispose();
    }

    private EditorSession Open(string level, int width = Width, int height = Height)
    {
        // The size is set before the session is made, so the first frame is already laid out for
        // it.
        _content.Host.World.Screen.Width = width;
        _content.Host.World.Screen.Height = height;
        var editor = _content.Open(level);
        editor.Refresh();
        _session = new EditorSession(editor, new BuildFlags(), _output);
        // Without this frame there would be no overlay to read and no settled camera to project
        // with.
        _content.Host.Step();
        return _session;
    }

    /// <summary>Plays <paramref name="script"/> (frames counted from the next one) to its end, and one frame more.</summary>
    private void Play(string script)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script), () => _content.Host.World.Screen.Height);
        // Replaces the source used before, so a test can play several scripts in a row, each
        // starting again at frame 1.
        _input.Inner = player;
        _content.Host.AdvanceFrames(player.LastFrame + 1);
        // Catches a script that did not run out, whose missing input would otherwise look like a
        // fault of the editor.
        Assert.True(player.IsFinished);
    }

    /// <summary>Where <paramref name="world"/> is on screen, in the scripts' pixels from the top left.</summary>
    private (int X, int Y) OnScreen(Vector3 world)
    {
        // Needs an open session. The point's y counts upwards, so on a screen 800 high a y of 600
        // becomes 200. Rounding gives the whole pixels scripts are written in.
        var s = _session!.Camera.Camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(_content.Host.World.Screen.Height - s.Y));
    }

    /// <summary>
    /// FormattableString puts off the formatting until the culture is chosen, so numbers in a
    /// script do not depend on the machine's settings.
    /// </summary>
    private static string Lines(params FormattableString[] lines) => string.Join('\n', lines.Select(l => l.ToString(CultureInfo.InvariantCulture)));

    [Fact]
    public void DraggingAnAnchorMovesItAndRecordsOneEdit()
    {
        var session = Open("level03");
        var before = session.Editor.Track[3];
        var (x, y) = OnScreen(before);

        // Hovers first, then presses and moves in three steps of 20 pixels, so the drag spans
        // several frames yet must end as a single edit.
        Play(Lines($"1 move {x} {y}", $"2 down {x} {y}", $"3 move {x + 20} {y}", $"4 move {x + 40} {y}", $"5 move {x + 60} {y}", $"6 up {x + 60} {y}"));

        var after = session.Editor.Track[3];
        Assert.True(Vector3.Distance(before, after) > 0.5f, $"anchor 1 stayed at {after}");
        // The anchor must end right under the pointer: projected again, it gives the pixel where
        // the button was released.
        Assert.Equal((x + 60, y), OnScreen(after));
        Assert.Equal("Move point 3", session.Editor.History.Last?.Name);
        Assert.True(session.Editor.HasUnsavedChanges);
    }

    [Fact]
    public void AQuickClickOnAPaletteRowPicksItAndPPlacesItAtTheCursor()
    {
        var session = Open("level03");
        var hole = session.Editor.Palette.ToList().FindIndex(p => p.Label == "Hole");
        // The row's rectangle counts y from the bottom. Its centre is turned round for the script:
        // y 500 and height 20 in a window 800 high give 290.
        var row = EditorOverlay.PaletteRow(hole, Height);
        var (rx, ry) = ((int)(row.X + 40f), (int)(Height - row.Y - row.Height * 0.5f));
        // The whole part of the time is the segment and the fraction the way through it, so 1.5 is
        // the middle of segment 1.
        var (cx, cy) = OnScreen(session.Editor.Track.EvaluateTime(1.5f));
        var holes = session.Editor.PlacedObjects.Count(o => o.Name.StartsWith("Hole", StringComparison.Ordinal));

        // Press and release on one frame: the click still counts.
        Play(Lines($"1 down {rx} {ry}", $"1 up {rx} {ry}", $"3 move {cx} {cy}", $"4 key P"));

        Assert.Equal(hole, session.PaletteIndex);
        Assert.Equal(holes + 1, session.Editor.PlacedObjects.Count(o => o.Name.StartsWith("Hole", StringComparison.Ordinal)));
        Assert.StartsWith("Place Hole", session.Editor.History.Last?.Name);
    }

    [Fact]
    public void TheFirstCtrlZUndoesAndCtrlSSavesTheFile()
    {
        var session = Open("level03");
        var file = session.Editor.FilePath;
        var saved = File.ReadAllText(file);

        // Ctrl and Z go down on the same frame, so the chord has to count at once, not a frame
        // after the modifier.
        Play(Lines($"1 key K", $"2 key K", $"3 key Ctrl", $"3 key Z"));
        Assert.Equal(27f, session.Editor.Threshold);
        Assert.Equal("Undone: Threshold", session.Message);

        Play(Lines($"1 key Ctrl", $"1 key S"));
        Assert.False(session.Editor.HasUnsavedChanges);
        // The text on disk was read before the edits, so a difference proves that the file was
        // really written.
        Assert.NotEqual(saved, File.ReadAllText(file));
        Assert.Contains("\"threshold\": 27", File.ReadAllText(file));
        Assert.Contains(_output.ToString().Split('\n'), l => l.StartsWith("Saved level03.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("RightBracket", 0.5f)]
    [InlineData("LeftBracket", 0.125f)]
    public void TheGridSizeIsAViewSettingAndNoEdit(string key, float size)
    {
        var session = Open("level03");
        // Compared after the key press to show that the grid size is not stored in the level.
        var text = session.Editor.SaveText();

        Play($"1 key {key}");

        Assert.Equal(size, session.Editor.GridSize);
        Assert.False(session.Editor.History.CanUndo);
        Assert.False(session.Editor.HasUnsavedChanges);
        Assert.Equal(text, session.Editor.SaveText());
    }

    [Fact]
    public void ThePaletteStaysWhereItIsWhenTheSelectionChanges()
    {
        var session = Open("level03");
        // Holds texts with their rectangles, so a row that moved fails the comparison just as a
        // changed label does.
        var before = PaletteTexts(session);

        session.Editor.SelectedObject = session.Editor.PlacedObjects.First(o => o.Name == "Gates 0");
        // The overlay is drawn per frame, so the new selection shows up only after a step.
        _content.Host.Step();
        var withObject = PaletteTexts(session);
        session.Editor.SelectedObject = null;
        session.Editor.SelectedPoint = 3;
        session.Editor.SelectedSegment = 1;
        _content.Host.Step();

        // Every palette entry must have been found; two empty lists would compare as equal.
        Assert.Equal(session.Editor.Palette.Count, before.Count);
        Assert.Equal(before, withObject);
        Assert.Equal(before, PaletteTexts(session));
    }

    [Fact]
    public void OnlyWhatIsPlacedIsMarkedAndLikeObjectsShareALabel()
    {
        var session = Open("level03");
        var pins = session.Editor.PlacedObjects.Count(o => o.Name.StartsWith("Pin ", StringComparison.Ordinal));
        var texts = Texts().Select(t => t.Text).ToList();

        Assert.False(session.Editor.IsMarked(session.Editor.PlacedObjects.Single(o => o.Name == "Wiring")));
        Assert.DoesNotContain("Wiring", texts);
        // Pins share one counted label, so a single pin's name is absent while none is selected or
        // under the pointer.
        Assert.Contains($"Pin ×{pins}", texts);
        Assert.DoesNotContain("Pin 7", texts);
    }

    [Fact]
    public void TheObjectUnderThePointerIsLabelledByName()
    {
        var session = Open("level03");
        var pin = session.Editor.PlacedObjects.Single(o => o.Name == "Gates 0");
        var (x, y) = OnScreen(pin.Transform.Position);

        Play($"1 move {x} {y}");

        // Hovering alone does this: the script presses no button.
        Assert.Same(pin, session.Hovered);
        Assert.Contains("Gates 0", Texts().Select(t => t.Text));
    }

    [Fact]
    public void TheRightButtonOrbitsTheMiddleButtonPansAndTheWheelZooms()
    {
        var session = Open("level03");
        var mouse = new ScriptedInput();
        _input.Inner = mouse;
        var camera = session.Camera;
        var (yaw, target, distance) = (camera.Yaw, camera.Target, camera.Distance);

        // Gives the pointer a starting place with no button down, so the jump to it is not taken
        // as part of the orbit.
        mouse.Move(700f, 400f);
        _content.Host.Step();
        mouse.SecondaryHeld = true;
        mouse.Move(760f, 400f);
        _content.Host.Step();
        // Released and stepped before the next gesture, so the movement that follows counts for
        // panning alone.
        mouse.SecondaryHeld = false;
        _content.Host.Step();
        // 60 pixels to the right turn the camera by 18 degrees, 0.3 for each pixel.
        Assert.Equal(yaw + 18f, camera.Yaw, 3);
        Assert.Equal(target, camera.Target);

        mouse.MiddleHeld = true;
        mouse.Move(800f, 400f);
        _content.Host.Step();
        mouse.MiddleHeld = false;
        _content.Host.Step();
        Assert.NotEqual(target, camera.Target);

        mouse.Wheel = 2f;
        _content.Host.Step();
        // Each wheel notch multiplies the distance by 0.88, so two leave 0.7744 of it.
        Assert.Equal(distance * 0.88f * 0.88f, camera.Distance, 3);
        // Moving the view must not leave anything to undo.
        Assert.False(session.Editor.History.CanUndo);
    }

    [Fact]
    public void ShiftHeldWhileDraggingAnAnchorRaisesIt()
    {
        var session = Open("level03");
        var mouse = new ScriptedInput();
        _input.Inner = mouse;
        var before = session.Editor.Track[3];
        // Used as it is, without turning y round, because ScriptedInput counts from the bottom
        // like the camera.
        var s = session.Camera.Camera.WorldToScreenPoint(before);

        mouse.Move(s.X, s.Y);
        _content.Host.Step();
        // Shift goes down before the button, so the drag is a raising one from its first frame.
        mouse.Hold("Shift");
        mouse.Down(s.X, s.Y);
        _content.Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            // Climbs 20 pixels a frame to 80 in all; x stays the same.
            mouse.Move(s.X, s.Y + i * 20f);
            _content.Host.Step();
        }
        mouse.Up();
        mouse.Release("Shift");
        _content.Host.Step();

        var after = session.Editor.Track[3];
        Assert.True(after.Y > before.Y + 0.5f, $"anchor 1 went from {before} to {after}");
        // Raising may change the height alone, so the other two axes must stay within rounding.
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Z, after.Z, 3);
        Assert.Equal("Move point 3", session.Editor.History.Last?.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AClickOnTheTrackLineSelectsItsSegmentCloseUpToo(float distance)
    {
        var session = Open("level03");
        var track = session.Editor.Track;
        // Zero keeps the camera as it opened. Close up, the samples lie far apart on screen, so a
        // click between two of them hits only if the line joining them is tested.
        if (distance > 0f)
        {
            session.Camera.Target = track.EvaluateTime(1.5f);
            session.Camera.Distance = distance;
            // The camera has to take its new place before the point is projected below, or the
            // click would aim at the old view.
            session.Camera.Apply();
        }
        // Halfway between two of the samples the segment is drawn with.
        var (x, y) = OnScreen(track.EvaluateTime(1.5f + 0.5f / 32f));

        Play(Lines($"1 move {x} {y}", $"2 down {x} {y}", $"3 up {x} {y}"));

        Assert.Equal(1, session.Editor.SelectedSegment);
        // -1 means no point is selected: the click must go to the segment and not to a nearby
        // handle.
        Assert.Equal(-1, session.Editor.SelectedPoint);
    }

    [Fact]
    public void LabelsDoNotCoverEachOtherWhereObjectsCrowd()
    {
        var session = Open("level03");
        var pin = session.Editor.PlacedObjects.First(o => o.Name.StartsWith("Pin ", StringComparison.Ordinal));
        var (x, y) = OnScreen(pin.Transform.Position);
        // One object selected and another under the pointer, so both names must appear among the
        // crowded labels.
        session.Editor.SelectedObject = session.Editor.PlacedObjects.Single(o => o.Name == "Hole 0");

        Play($"1 move {x} {y}");

        // Leaves out the panel on the left and a strip 60 pixels high along the bottom, keeping
        // the labels in the view.
        var labels = Texts().Where(t => t.Rect.X > EditorOverlay.PanelWidth && t.Rect.Y > 60f).ToList();
        Assert.Contains(labels, l => l.Text == pin.Name);
        Assert.Contains(labels, l => l.Text == "Hole 0");
        for (var i = 0; i < labels.Count; i++)
        {
            // Starts after i, so a label is not compared with itself and no pair is checked twice.
            for (var j = i + 1; j < labels.Count; j++)
            {
                var (a, b) = (labels[i].Rect, labels[j].Rect);
                // Rectangles overlap when they do so on both axes. The comparisons are strict, so
                // touching edges pass: one ending at x = 50 and another starting there do not
                // overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"'{labels[i].Text}' at {a} covers '{labels[j].Text}' at {b}");
            }
        }
    }

    [Theory]
    [InlineData(960, 600)]
    [InlineData(1280, 800)]
    public void ThePanelAndTheHelpFitTheWindow(int width, int height)
    {
        var session = Open("level03", width, height);
        // Selecting a point and a segment puts their details in the panel while the fit is
        // checked.
        session.Editor.SelectedPoint = 3;
        session.Editor.SelectedSegment = 1;
        _content.Host.Step();
        var panel = Texts().Where(t => t.Rect.X < EditorOverlay.PanelWidth).ToList();
        var lastPalette = EditorOverlay.PaletteRow(session.Editor.Palette.Count - 1, height);
        var difficulty = panel.Single(t => t.Text == "Difficulty (F6)");

        Assert.All(panel, t => Assert.True(t.Rect.Y >= 0f && t.Rect.Y + t.Rect.Height <= height, $"'{t.Text}' is off the window at {t.Rect}"));
        // y counts upwards, so the top of the difficulty line has to lie below the bottom of the
        // last palette row.
        Assert.True(difficulty.Rect.Y + difficulty.Rect.Height < lastPalette.Y, "the difficulty check covers the palette");

        Play("1 key F1");
        Assert.True(session.ShowHelp);
        var texts = Texts();
        foreach (var row in EditorBindings.All)
        {
            // Single also fails if the text is drawn twice, so a row's description must be unique
            // on screen.
            var shown = Assert.Single(texts, t => t.Text == row.Does);
            Assert.True(shown.Rect.X >= 0f && shown.Rect.Y >= 0f && shown.Rect.Y + shown.Rect.Height <= height, $"'{row.Does}' is off the window");
            // The keys are looked for higher up and further left than the description, which ties
            // the layout of a help row to this check.
            Assert.Contains(texts, t => t.Text == row.Shows && t.Rect.Y > shown.Rect.Y && t.Rect.X < shown.Rect.X);
        }
        Play("1 key Escape");
        Assert.False(session.ShowHelp);
    }

    /// <summary>
    /// Reads the texts of the last frame stepped, so a change has to be followed by a step before
    /// it shows here.
    /// </summary>
    private List<(string Text, Rect Rect)> Texts()
    {
        var list = new List<(string, Rect)>();
        foreach (var d in _content.Host.Frame.Overlay)
        {
            if (d.Kind == OverlayKind.Text)
                list.Add((d.Text.ToString(), d.Rect));
        }
        return list;
    }

    /// <summary>
    /// Strips the blanks and the '&gt;' for the comparison with the palette labels, but returns the
    /// text as drawn, marker included.
    /// </summary>
    private List<(string Text, Rect Rect)> PaletteTexts(EditorSession session)
        => [.. Texts().Where(t => session.Editor.Palette.Any(p => t.Text.Trim().TrimStart('>').Trim() == p.Label))];

    /// <summary>The world's input, handed to a script once the test knows where things are on screen.</summary>
    private sealed class SwitchedInput : IInputSource
    {
        public IInputSource? Inner { get; set; }

        /// <summary>
        /// With no inner source set, the input is left as it was handed in.
        /// </summary>
        public void Sample(RawInput input) => Inner?.Sample(input);
    }
}
