using System.Diagnostics;
using Platform;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// The real game in a window lives through what a desktop does to it: shrunk to 64×64, grown past the
/// screen, hidden and shown again (what minimising does to an X window), the focus taken away and given
/// back, all without a TrueType font and without a sound device; after each it still draws, and at the
/// end its pause panel still answers a click.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowLifeTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int Frames = 900;
    private const int ShotEvery = 10;

    private readonly TempFolder _dir = new("life");

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void TheGameLivesThroughResizesHidingAndFocusChangesWithoutAFontOrASoundDevice()
    {
        var x = display.RequireWithInput();
        var last = Path.Combine(_dir.Path, "last.png");
        var data = Path.Combine(_dir.Path, "data");
        var shots = Directory.CreateDirectory(Path.Combine(_dir.Path, "shots")).FullName;
        // A screenshot every few frames, named by frame, so each step can be looked at after it.
        var script = Path.Combine(_dir.Path, "shots.txt");
        File.WriteAllLines(script, Enumerable.Range(1, Frames / ShotEvery - 1).Select(i => $"{i * ShotEvery} screenshot {ShotPath(shots, i * ShotEvery)}"));
        // A fontconfig that knows no fonts (fc-match finds none), and no sound server or ALSA device to open.
        var fonts = Path.Combine(_dir.Path, "fonts.conf");
        File.WriteAllText(fonts, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        var alsa = Path.Combine(_dir.Path, "alsa.conf");
        File.WriteAllText(alsa, "");
        var environment = new Dictionary<string, string>
        {
            ["FONTCONFIG_FILE"] = fonts,
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir.Path, "no-pulse"),
            ["JACK_NO_START_SERVER"] = "1",
        };
        using var program = RunningProgram.Start(["--dev", "--frames", $"{Frames}", "--screenshot", last, "--input-script", script, "--data-dir", data], x, environment);
        Assert.True(program.WaitForLine("window: 540x960", Patience), program.ToString());
        var window = XDo.FindWindow(x);

        XDo.Run(x, "windowsize", window, "64", "64");
        Assert.True(program.WaitForLine("window: 64x64", Patience), program.ToString());
        AssertDraws(NextShot(program, shots), 64, 64, 0, 0, 64, 64, 30);
        XDo.Run(x, "windowsize", window, "2400", "1800");
        Assert.True(program.WaitForLine("window: 2400x1800", Patience), program.ToString());
        // Only the part of the window on the 1280×1024 screen is sure to have been drawn.
        AssertDraws(NextShot(program, shots), 2400, 1800, 0, 0, 800, 800, 30);
        XDo.Run(x, "windowsize", window, "540", "960");
        Assert.True(WaitForCount(program, "window: 540x960", 2), program.ToString());
        AssertDraws(NextShot(program, shots), 540, 960, 0, 0, 540, 960, 100);

        // The level's opening fade runs on game time, which stops while paused: let it end first, so the
        // pause panel that the focus loss opens is not behind it.
        Assert.True(WaitForShotOfFrame(program, shots, 300), program.ToString());
        XDo.Run(x, "windowunmap", "--sync", window);
        // Hidden, it goes on running: frames still come.
        NextShot(program, shots);
        XDo.Run(x, "windowmap", "--sync", window);
        AssertDraws(NextShot(program, shots), 540, 960, 0, 0, 540, 960, 100);

        var root = XDo.Run(x, "search", "--maxdepth", "0", "--name", "").Split('\n')[0];
        XDo.Run(x, "windowfocus", root);
        Assert.True(program.WaitForLine("window: focus lost", Patience), program.ToString());
        XDo.Run(x, "windowfocus", window);
        Assert.True(program.WaitForLine("window: focus back", Patience), program.ToString());
        // The focus loss opened the pause panel; its sound switch (left of the middle) takes a click.
        var paused = Png.Read(NextShot(program, shots));
        Assert.True(PauseCard(paused), "no pause card after the focus came back");
        Assert.True(SoundSwitchOn(paused), "the sound switch does not show as on before the click");
        XDo.Run(x, "mousemove", "--window", window, "185", "405");
        XDo.Run(x, "click", "1");

        Assert.Equal(0, program.WaitForExit(TimeSpan.FromMinutes(3)));
        Assert.Contains("No TrueType font found (fc-match); text uses the built-in font.", program.Lines);
        Assert.Contains("warning: No sound device: the game runs silent.", program.Lines);
        var png = Png.Read(last);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(PauseCard(png), "no pause card at the end");
        Assert.True(png.CountMatching(150, 220, 370, 440, Grey) > 1000, "the sound switch does not show as off after the click");
        Assert.Equal(0, new PreferencesStore(DataFolder.PreferencesFile(data)).GetInt("audioON", -1));
    }

    private static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
    private static bool Blue(byte r, byte g, byte b) => r < 80 && g is > 110 and < 150 && b > 220;
    private static bool Grey(byte r, byte g, byte b) => r is > 160 and < 200 && g is > 165 and < 205 && b is > 180 and < 220;

    /// <summary>The pause card in the middle with its blue resume button.</summary>
    private static bool PauseCard(Png png)
        => png.CountMatching(230, 310, 485, 505, White) > 80 * 20 * 9 / 10 && png.CountMatching(200, 340, 530, 565, Blue) > 1000;

    private static bool SoundSwitchOn(Png png) => png.CountMatching(150, 220, 370, 440, Blue) > 1000;

    /// <summary>The picture has the size of the window and, in the given box, the many shades of a drawn scene.</summary>
    private static void AssertDraws(string path, int width, int height, int x0, int y0, int x1, int y1, int shadesAtLeast)
    {
        var png = Png.Read(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        var shades = new HashSet<(byte, byte, byte)>();
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
                shades.Add(png[x, y]);
        }
        Assert.True(shades.Count >= shadesAtLeast, $"{Path.GetFileName(path)} ({width}x{height}) shows only {shades.Count} shades");
    }

    private static string ShotPath(string shots, int frame) => Path.Combine(shots, $"f{frame:00000}.png");

    /// <summary>
    /// The first screenshot the program takes from now on, so of a frame after whatever the test just saw
    /// happen; returned once a later one exists too, since a file is written whole before the next is begun.
    /// </summary>
    private static string NextShot(RunningProgram program, string shots)
    {
        var before = Directory.GetFiles(shots).ToHashSet();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !program.HasExited)
        {
            var fresh = Directory.GetFiles(shots).Where(f => !before.Contains(f)).Order(StringComparer.Ordinal).ToList();
            if (fresh.Count >= 2)
                return fresh[0];
            Thread.Sleep(20);
        }
        Assert.Fail($"no new screenshot\n{program}");
        return "";
    }

    /// <summary>Waits until the program has drawn frame <paramref name="frame"/> (its screenshot is there, and the next one is begun).</summary>
    private static bool WaitForShotOfFrame(RunningProgram program, string shots, int frame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !program.HasExited)
        {
            if (File.Exists(ShotPath(shots, frame + ShotEvery)))
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static bool WaitForCount(RunningProgram program, string line, int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (program.Lines.Count(l => l == line) >= count)
                return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
