/*
 * Starts the program as a separate process with its demo scene and a small frame limit, then
 * judges what it left behind: exit code, error text and screenshots. Input scripts are written
 * before the start and name the frames at which the pointer acts or a picture is taken. Find, Box
 * and Difference reduce a picture to numbers, which are compared with tolerant limits because
 * drawn edges blend. Pixel positions count from the top left and hold for a 540×960 window unless
 * a test passes its own size.
 */
namespace Pinfall.Desktop.Tests;

/// <summary>Runs the real program in a window (under Xvfb when there is no screen) and looks at its pictures.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    private readonly TempFolder _dir = new("window");

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void DemoSceneIsDrawnPortraitWithPlusXOnTheRightAndPlusZFarther()
    {
        var x = display.Require();
        var shot = Path.Combine(_dir.Path, "last.png");
        var mid = Path.Combine(_dir.Path, "mid.png");
        var script = Path.Combine(_dir.Path, "input.txt");
        // A stroke along the bottom of the ground, drawn after the picture of frame 30.
        File.WriteAllText(script, $"30 screenshot {mid}\n35 down 120 900\n40 move 250 900\n45 move 420 900\n50 up 420 900\n");

        // The run goes on for ten frames after the pointer is released on frame 50, so the final
        // picture shows the finished stroke.
        var run = ProgramRun.Start(["--demo", "--frames", "60", "--screenshot", shot, "--input-script", script, "--data-dir", Path.Combine(_dir.Path, "data")], x);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Every third pixel both ways gives 180 × 320 = 57,600 samples, plenty to tell a shaded
        // scene from a window that was merely cleared.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var py = 0; py < png.Height; py += 3)
        {
            for (var px = 0; px < png.Width; px += 3)
                colours.Add(png[px, py]);
        }
        Assert.True(colours.Count > 1000, $"the picture looks blank: {colours.Count} colours");

        // Red marks +x, blue -x, green +z and yellow -z; the limits near 0 and 255 keep shaded
        // scenery from passing as a marker.
        var red = Find(png, (r, g, b) => r > 230 && g < 30 && b < 30);
        var blue = Find(png, (r, g, b) => r < 30 && g < 30 && b > 230);
        var green = Find(png, (r, g, b) => r < 30 && g > 230 && b < 30);
        var yellow = Find(png, (r, g, b) => r > 230 && g > 230 && b < 30);
        // This comes before the position checks because Find returns NaN centres when nothing
        // matches, and every ordering comparison with NaN is false: the test would fail without
        // saying that a marker is missing.
        Assert.All(new[] { red, blue, green, yellow }, m => Assert.True(m.Count > 100, $"a marker is missing ({m.Count} pixels)"));
        Assert.True(red.CenterX > png.Width / 2f && blue.CenterX < png.Width / 2f, $"+x at {red.CenterX}, -x at {blue.CenterX}");
        // A farther marker looks smaller: with 200 green pixels, yellow must have more than 800.
        Assert.True(green.Count * 4 < yellow.Count, $"+z covers {green.Count} pixels, -z {yellow.Count}");
        // Rows count downwards, so the smaller Y is the higher one on screen.
        Assert.True(green.CenterY < yellow.CenterY, "the far marker should sit higher, towards the horizon");

        // The scripted stroke shows where it was drawn, and the frame before it does not have it.
        var before = Png.Read(mid);
        Assert.Equal((540, 960), (before.Width, before.Height));
        // The stroke runs along row 900 from x 120 to 420; sampling 160 to 380 stays 40 pixels
        // clear of both ends.
        Assert.True(Difference(before, png, 160, 380, 900) > 40f, "the stroke drawn with the scripted pointer is not on screen");
        // Row 860 right of x 470 lies outside the stroke, which shows that the change above is not
        // the whole picture shifting; up to 8 of 255 is allowed for small differences.
        Assert.True(Difference(before, png, 470, 530, 860) < 8f, "the ground away from the stroke changed");
    }

    [SkippableFact]
    public void DemoCanvasShowsLabelsAFilledBarAndButtonsAndRetryEmptiesTheBar()
    {
        var x = display.Require();
        var before = Path.Combine(_dir.Path, "before.png");
        var after = Path.Combine(_dir.Path, "after.png");
        var script = Path.Combine(_dir.Path, "input.txt");
        // A click on the retry button (the leftmost of the three), after the picture of frame 20.
        File.WriteAllText(script, $"20 screenshot {before}\n25 down 306 165\n28 up 306 165\n");

        var run = ProgramRun.Start(["--demo", "--frames", "60", "--screenshot", after, "--input-script", script, "--data-dir", Path.Combine(_dir.Path, "data")], x);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(before);
        // The canvas is laid out at 1080×1920 and drawn at half size: the bar spans x 26…246, y 183…211,
        // filled to 60 % (to x 158); the buttons are 75 pixels wide around x 306, 391 and 476 at y 165.
        static bool Orange(byte r, byte g, byte b) => r > 230 && g is > 110 and < 165 && b < 50;
        // The sampled box lies a few pixels inside the filled part and holds 120 × 18 = 2160
        // pixels, of which more than 1944 must be orange.
        var filled = png.CountMatching(30, 150, 188, 206, Orange);
        Assert.True(filled > 0.9f * 120 * 18, $"the filled part of the bar has {filled} orange pixels");
        // Starting 7 pixels past the fill's end at x 158 keeps its blended edge out, so the count
        // can be exactly zero.
        Assert.Equal(0, png.CountMatching(165, 240, 188, 206, Orange));
        foreach (var cx in new[] { 306, 391, 476 })
        {
            static bool Blue(byte r, byte g, byte b) => b > 200 && r < 90 && g is > 100 and < 160;
            // A disc of radius 37 covers about 4300 pixels; the limit of 2500 leaves room for the
            // white icon and the soft rim.
            var blue = png.CountMatching(cx - 37, cx + 37, 128, 202, Blue);
            var white = png.CountMatching(cx - 24, cx + 24, 141, 189, (r, g, b) => r > 235 && g > 235 && b > 235);
            Assert.True(blue > 2500, $"the button at x {cx} has {blue} blue pixels");
            // Round, not square: the corners of its box show the panel.
            Assert.Equal(0, png.CountMatching(cx - 37, cx - 29, 128, 136, Blue) + png.CountMatching(cx + 29, cx + 37, 194, 202, Blue));
            Assert.True(white > 150, $"the button at x {cx} shows {white} white icon pixels");
        }
        var text = png.CountMatching(26, 236, 113, 145, (r, g, b) => r < 80 && g < 80 && b < 100);
        Assert.True(text > 150, $"the level label has {text} dark pixels");

        // The box now spans the formerly filled part as well. The click ends on frame 28, which
        // leaves 32 frames for the bar to empty.
        var emptied = Png.Read(after).CountMatching(30, 240, 188, 206, Orange);
        Assert.True(emptied < 20, $"after the retry click the bar still has {emptied} orange pixels");
    }

    [SkippableFact]
    public void ADisplayWithoutOpenGlEndsTheProgramWithTwoAndSaysWhatIsMissing()
    {
        // Skipping needs both conditions: where a missing display is not allowed, a missing Xvfb
        // goes on to fail at the assertion below.
        Skip.If(!XvfbServer.Installed && DisplayFixture.NoDisplayAllowed, "no Xvfb here (PINFALL_NO_DISPLAY=1)");
        // The test starts its own server with the GLX extension switched off, instead of using the
        // display the other tests share.
        using var server = XvfbServer.Start("-extension GLX", out var problem);
        Assert.True(server is not null, problem);

        var run = ProgramRun.Start(["--demo", "--frames", "3", "--data-dir", Path.Combine(_dir.Path, "data")], server.Display);

        // Exit code 2 sets a missing display capability apart from the 1 that ReplayTests expects
        // for a recording that cannot be written.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("offers no OpenGL", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [SkippableFact]
    public void ALandscapeWindowKeepsTheCanvasInProportion()
    {
        var x = display.Require();
        var shot = Path.Combine(_dir.Path, "landscape.png");

        var run = ProgramRun.Start(["--demo", "--size", "1280x720", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(_dir.Path, "data")], x);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The canvas fits its 1080×1920 layout into the window's height (0.375 pixels a unit): the bar,
        // 56 units thick and 60 % of 440 units long, is 21 by 99 pixels, in the top panel (above the
        // scene's orange wave), left of the middle.
        var (left, top, right, bottom) = Box(png, 220, (r, g, b) => r > 230 && g is > 110 and < 165 && b < 50);
        // Box includes both ends, hence the + 1. Had the layout been scaled to the window's width
        // instead, about 1.19 pixels a unit, the bar would be some 66 pixels thick and far outside
        // this range.
        Assert.InRange(bottom - top + 1, 18, 24);
        Assert.InRange(right - left + 1, 90, 108);
        // Column 640 is the middle of the window, so the centre of the filled part may not lie to
        // its right.
        Assert.InRange((left + right) / 2, 400, 640);
    }

    [SkippableFact]
    public void ShaderThatFailsToCompileDrawsMagentaWithOneErrorNamingIt()
    {
        var x = display.Require();
        var content = Path.Combine(_dir.Path, "content");
        // The copy has to come first: it creates the Pinfall folder that the broken shader is
        // written to, and File.Copy would throw on a file already there.
        CopyDirectory(Path.Combine(RepositoryRoot(), "content", "shaders"), Path.Combine(content, "shaders"));
        File.WriteAllText(Path.Combine(content, "shaders", "Pinfall", "Lit.frag"), "#version 330\nthis is not a shader;\n");
        var shot = Path.Combine(_dir.Path, "broken.png");

        var run = ProgramRun.Start(["--demo", "--frames", "10", "--screenshot", shot, "--content", content, "--data-dir", Path.Combine(_dir.Path, "data")], x);

        // A shader that does not compile must not end the program; the fault shows in the picture
        // and the error text.
        Assert.True(run.ExitCode == 0, run.ToString());
        // Ten frames are drawn with the broken shader, so a count of one also proves that the
        // error is not repeated per frame.
        var mentions = run.Errors.Split('\n').Count(l => l.Contains("Shader \"Pinfall/Lit\" failed to compile", StringComparison.Ordinal));
        Assert.True(mentions == 1, run.ToString());
        var magenta = Find(Png.Read(shot), (r, g, b) => r > 230 && g < 30 && b > 230);
        Assert.True(magenta.Count > 20_000, $"{magenta.Count} magenta pixels");
    }

    /// <summary>
    /// Counts the matching pixels and averages their positions: matches at (10, 4) and (20, 6) give
    /// (2, 15, 5). With no match the centre is NaN, so callers check the count first.
    /// </summary>
    private static (int Count, float CenterX, float CenterY) Find(Png png, Func<byte, byte, byte, bool> match)
    {
        long count = 0, sx = 0, sy = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (match(r, g, b))
                {
                    count++;
                    sx += x;
                    sy += y;
                }
            }
        }
        return count == 0 ? (0, float.NaN, float.NaN) : ((int)count, sx / (float)count, sy / (float)count);
    }

    /// <summary>The smallest box (from the top left, ends included) holding every matching pixel of the first <paramref name="rows"/> rows.</summary>
    private static (int Left, int Top, int Right, int Bottom) Box(Png png, int rows, Func<byte, byte, byte, bool> match)
    {
        // The box starts inside out, so the first match sets all four sides; right stays at -1 if
        // nothing matches, which the assertion after the loops relies on.
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (!match(r, g, b))
                    continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }
        Assert.True(right >= 0, $"no matching pixel in the top {rows} rows");
        return (left, top, right, bottom);
    }

    /// <summary>Mean per-channel difference along a row between two pictures.</summary>
    private static float Difference(Png a, Png b, int x0, int x1, int y)
    {
        // The column x1 is not included and must be greater than x0, or the final division has no
        // valid result. Bytes are widened to int before subtracting, so differences do not wrap: a
        // pixel going from (255, 128, 0) to (255, 68, 0) adds 60 / 3 = 20.
        var sum = 0f;
        for (var x = x0; x < x1; x++)
        {
            var (r1, g1, b1) = a[x, y];
            var (r2, g2, b2) = b[x, y];
            sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3f;
        }
        return sum / (x1 - x0);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries and returns the nearest one that contains
    /// content/shaders, so the tests do not depend on the working directory. Past the file system's
    /// root Parent is null and the search ends in an exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "shaders")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("content/shaders not found above the tests");
    }

    /// <summary>
    /// Copies file by file and rebuilds the subfolders from each relative path, so Pinfall/Lit.frag
    /// lands in Pinfall under the target. Empty folders are not carried over, and a file that
    /// already exists in the target makes the copy throw.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
