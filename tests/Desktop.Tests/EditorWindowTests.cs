/*
 * Starts the editor as a separate process on a copy of the content, sends it mouse and key events
 * through xdotool, and judges it by the lines it prints and the level file it saves. The anchor
 * positions the editor prints tell the tests where to point. Printed lines also set the pace: a
 * test waits for the line that confirms a step before it relies on the result. Each test then runs
 * the program once more on the saved content.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pinfall.Desktop.Tests;

/// <summary>The level editor in a real window, driven with real X input: a dragged anchor, an added segment and a save end up in the file.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class EditorWindowTests(DisplayFixture display) : IDisposable
{
    private readonly TempFolder _dir = new("editor");

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void DraggingAnAnchorAddingASegmentAndSavingWriteTheLevel()
    {
        var x = display.RequireWithInput();
        var content = Path.Combine(_dir.Path, "content");
        // The editor saves into this copy, so the shipped levels stay as they are.
        LevelAuthoringRunTests.CopyFolder(ShippedContent.Folder, content);
        var level = Path.Combine(content, "levels", "course.json");
        var before = Points(level);

        using var editor = RunningProgram.Start(["--edit", level, "--content", content, "--size", "1000x700", "--data-dir", Path.Combine(_dir.Path, "data")], x);
        var anchors = AnchorsOnScreen(WaitForLineStarting(editor, "anchors on screen:"));
        var window = XDo.Run(x, "search", "--sync", "--onlyvisible", "--name", "^Pinfall editor$").Split('\n')[0];
        // Keys are sent without a window id and so go to whichever window has the focus.
        XDo.Run(x, "windowfocus", "--sync", window);

        // Drag anchor 1 (point 3) sixty pixels to the right, holding the button over several frames.
        var (ax, ay) = anchors[1];
        XDo.Run(x, "mousemove", "--window", window, $"{ax}", $"{ay}");
        Pause();
        XDo.Run(x, "mousedown", "1");
        Pause();
        // Six moves of 10 pixels, 50 ms apart, give the editor frames in which the pointer moves
        // with the button down; one jump could pass for a click.
        for (var step = 1; step <= 6; step++)
        {
            XDo.Run(x, "mousemove", "--window", window, $"{ax + step * 10}", $"{ay}");
            Thread.Sleep(50);
        }
        Pause();
        XDo.Run(x, "mouseup", "1");
        Pause();
        // A segment ending under the cursor, away from the track.
        XDo.Run(x, "mousemove", "--window", window, "520", "120");
        Pause();
        Key(x, "n");
        Key(x, "ctrl+s");
        WaitForLineStarting(editor, "Saved course.json");
        // The save starts the difficulty check in the background; its table follows.
        Assert.Contains("· no input: fail · careless: ", WaitForLineStarting(editor, "course: bot: "));
        Key(x, "ctrl+q");
        Assert.True(editor.WaitForLine("editor closed", TimeSpan.FromSeconds(60)), editor.ToString());

        var after = Points(level);
        // A segment adds two control points and an anchor, so three points. Anchor n is therefore
        // point 3n, and the dragged anchor 1 is point 3.
        Assert.Equal(before.Count + 3, after.Count);
        Assert.Equal(before[0], after[0]);
        Assert.NotEqual(before[3], after[3]);
        Assert.True(after[3].X > before[3].X + 1f, $"anchor 1 went from {before[3]} to {after[3]}");
        // The control point after the anchor must move along with it, keeping its offset; the
        // tolerance absorbs float rounding.
        Assert.Equal(before[4] - before[3], after[4] - after[3], new Tolerance());
        // The saved level and its baked mesh pass the content check, stale meshes included.
        var validate = ProgramRun.Start(["--validate", "--content", content], null);
        Assert.True(validate.ExitCode == 0, validate.ToString());
    }

    [SkippableFact]
    public void AQuickClickPlacesFromThePaletteTheFirstCtrlZUndoesAndTheRaisedThresholdIsPlayed()
    {
        var x = display.RequireWithInput();
        var content = Path.Combine(_dir.Path, "content");
        var data = Path.Combine(_dir.Path, "data");
        LevelAuthoringRunTests.CopyFolder(ShippedContent.Folder, content);

        using var editor = RunningProgram.Start(["--edit", "level03", "--content", content, "--data-dir", data], x);
        var anchors = AnchorsOnScreen(WaitForLineStarting(editor, "anchors on screen:"));
        var window = XDo.Run(x, "search", "--sync", "--onlyvisible", "--name", "^Pinfall editor$").Split('\n')[0];
        XDo.Run(x, "windowfocus", "--sync", window);
        // PaletteRowMiddle counts on a height of 800, so another window size would put the click
        // on the wrong row.
        Assert.Contains("window: 1280x800", editor.ToString());

        // A quick click (press and release in one go) on the palette's Hole row, then P over the course.
        XDo.Run(x, "mousemove", "--window", window, "80", $"{PaletteRowMiddle(6)}");
        Pause();
        XDo.Run(x, "click", "1");
        Pause();
        XDo.Run(x, "mousemove", "--window", window, $"{anchors[2].X}", $"{anchors[2].Y}");
        Pause();
        XDo.Run(x, "key", "p");
        WaitForLineStarting(editor, "Placed Hole");
        // Quick taps, as a person types them: the first Ctrl+Z is heard.
        XDo.Run(x, "key", "ctrl+z");
        WaitForLineStarting(editor, "Undone: Place Hole");
        // These five taps lead to the threshold of 31 that the headless run below must print.
        for (var i = 0; i < 5; i++)
        {
            XDo.Run(x, "key", "k");
            Thread.Sleep(60);
        }
        Pause();
        XDo.Run(x, "key", "ctrl+s");
        WaitForLineStarting(editor, "Saved level03.json");
        XDo.Run(x, "key", "ctrl+q");
        Assert.True(editor.WaitForLine("editor closed", TimeSpan.FromSeconds(60)), editor.ToString());

        // Level 03 lasts about 27 s at 2.5 units a second.
        var run = ProgramRun.Start(["--headless", "--content", content, "--data-dir", data, "--level", "level03", "--no-input", "--frames", "1900"], display: null);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("level 03: fail 0 <= 31", run.Output);
        // The undone hole must not have reached the saved file.
        Assert.DoesNotContain("Hole 1", File.ReadAllText(Path.Combine(content, "levels", "level03.json")));
    }

    /// <summary>The middle of palette row <paramref name="row"/> in the 800 pixels high window, in pixels from its top.</summary>
    private static int PaletteRowMiddle(int row)
    {
        // The overlay measures Y upwards from the bottom, X input downwards from the top. A row
        // with Y 600 and height 20 has its middle at 800 - 600 - 10 = 190.
        var r = Pinfall.Editor.View.EditorOverlay.PaletteRow(row, 800);
        return (int)(800 - r.Y - r.Height * 0.5f);
    }

    private sealed class Tolerance : IEqualityComparer<Vector3Like>
    {
        public bool Equals(Vector3Like a, Vector3Like b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Z - b.Z) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3Like v) => 0;
    }

    private readonly record struct Vector3Like(float X, float Y, float Z)
    {
        public static Vector3Like operator -(Vector3Like a, Vector3Like b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    }

    private static List<Vector3Like> Points(string level)
    {
        // Takes the track of the first child of the first template; a level laid out otherwise
        // throws here.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(level));
        var track = doc.RootElement.GetProperty("templates")[0].GetProperty("children")[0].GetProperty("components")
            .EnumerateArray().First(c => c.GetProperty("type").GetString() == "TrackInfo").GetProperty("Track");
        return [.. track.GetProperty("_points").EnumerateArray().Select(p => new Vector3Like(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()))];
    }

    /// <summary>
    /// Keeps the printed order, so the list index is the anchor number: "1 (412, -30)" gives (412,
    /// -30), the leading number being dropped.
    /// </summary>
    private static List<(int X, int Y)> AnchorsOnScreen(string line)
        => [.. AnchorPattern().Matches(line).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];

    [GeneratedRegex(@"\d+ \((-?\d+), (-?\d+)\)")]
    private static partial Regex AnchorPattern();

    private static void Pause() => Thread.Sleep(200);

    private static void Key(string display, string key)
    {
        // Held for 150 ms so that a frame finds the key down, unlike the quick taps sent with
        // xdotool's key command.
        XDo.Run(display, "keydown", key);
        Thread.Sleep(150);
        XDo.Run(display, "keyup", key);
        Thread.Sleep(250);
    }

    private static string WaitForLineStarting(RunningProgram program, string start)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Searches from the first line printed, so a second wait for the same start returns
            // the old line at once.
            if (program.Lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } found)
                return found;
            Thread.Sleep(50);
        }
        Assert.Fail($"the editor never printed '{start}'\n{program}");
        return "";
    }
}
