using System.Buffers.Binary;
using Platform;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// The game canvas in the real program: Escape opens the pause panel in a window, and --audio-out
/// writes what the game played to a WAV file. Runs over a copy of the shipped content with a scene
/// that shows the canvas uncovered over a camera.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PresentationRunTests(DisplayFixture display) : IDisposable
{
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "tag": "MainCamera", "components": [{"type": "Camera"}]},
          {"template": "GameCanvas", "name": "GameCanvas"}
        ]}
        """;

    private readonly TempFolder _dir = new("presentation");

    public void Dispose() => _dir.Dispose();

    /// <summary>A copy of the shipped content whose scene is only the game canvas, uncovered from the start.</summary>
    private string CanvasContent()
    {
        var shipped = ShippedContent.Folder;
        var copy = Path.Combine(_dir.Path, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("scenes", StringComparison.Ordinal))
                continue;
            var target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var ui = Path.Combine(copy, "assets", "ui.json");
        var text = File.ReadAllText(ui);
        const string covered = "\"name\": \"StartFaded\",\n      \"initialValue\": true";
        Assert.Contains(covered, text);
        File.WriteAllText(ui, text.Replace(covered, "\"name\": \"StartFaded\",\n      \"initialValue\": false"));
        Directory.CreateDirectory(Path.Combine(copy, "scenes"));
        File.WriteAllText(Path.Combine(copy, "scenes", "Main.json"), Scene);
        return copy;
    }

    [SkippableFact]
    public void EscapeOpensThePausePanelInTheGamesWindow()
    {
        var x = display.Require();
        var before = Path.Combine(_dir.Path, "before.png");
        var after = Path.Combine(_dir.Path, "after.png");
        var script = Path.Combine(_dir.Path, "input.txt");
        // By frame 60 the first level is loaded and uncovered.
        File.WriteAllText(script, $"60 screenshot {before}\n65 key Escape\n");

        var run = ProgramRun.Start(["--frames", "90", "--screenshot", after, "--input-script", script,
            "--data-dir", Path.Combine(_dir.Path, "data")], x);

        Assert.True(run.ExitCode == 0, run.ToString());
        var closed = Png.Read(before);
        var open = Png.Read(after);
        // The pause card is white across the middle, between the switches and the blue resume button.
        static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
        static bool Blue(byte r, byte g, byte b) => r < 80 && g is > 110 and < 150 && b > 220;
        const int band = (460 - 80) * (505 - 485);
        Assert.True(open.CountMatching(80, 460, 485, 505, White) > band * 9 / 10, "no pause card in the middle after Escape");
        Assert.True(open.CountMatching(180, 360, 530, 565, Blue) > 1000, "no resume button on the pause card");
        Assert.True(closed.CountMatching(80, 460, 485, 505, White) < band * 3 / 10, "the middle was white before Escape");
    }

    [Fact]
    public void AudioOutWritesWhatTheGamePlayedWithoutClipping()
    {
        var wav = Path.Combine(_dir.Path, "run.wav");
        var script = Path.Combine(_dir.Path, "input.txt");
        // Escape presses the pause button, whose click plays the tap sound; a second press closes the panel.
        File.WriteAllText(script, "30 key Escape\n60 key Escape\n");

        var run = ProgramRun.Start(["--headless", "--content", CanvasContent(), "--frames", "90", "--input-script", script,
            "--audio-out", wav, "--data-dir", Path.Combine(_dir.Path, "data")], null);

        Assert.True(run.ExitCode == 0, run.ToString());
        var samples = ReadPcm16(File.ReadAllBytes(wav));
        Assert.InRange(samples.Length, 89 * 44100 / 60, 91 * 44100 / 60);
        static int Peak(ReadOnlySpan<short> s)
        {
            var peak = 0;
            foreach (var v in s)
                peak = Math.Max(peak, Math.Abs((int)v));
            return peak;
        }
        var frame = 44100 / 60;
        Assert.Equal(0, Peak(samples.AsSpan(0, 28 * frame)));
        Assert.True(Peak(samples.AsSpan(29 * frame, 10 * frame)) > 3000, "the tap of the first press is not in the file");
        Assert.True(Peak(samples.AsSpan(59 * frame, 10 * frame)) > 3000, "the tap of the second press is not in the file");
        Assert.True(Peak(samples) < short.MaxValue, "a sample is clipped");
    }

    [Fact]
    public void ABotPlayedLevelIsHeardInTheFileAndItsOutcomeStingComesNearTheEnd()
    {
        var wav = Path.Combine(_dir.Path, "level.wav");
        var run = ProgramRun.Start(["--headless", "--autoplay", "--frames", "2400", "--audio-out", wav,
            "--data-dir", Path.Combine(_dir.Path, "data")], null);

        Assert.True(run.ExitCode == 0, run.ToString());
        var outcome = run.Output.Contains("outcome=win", StringComparison.Ordinal) ? "Win"
            : run.Output.Contains("outcome=fail", StringComparison.Ordinal) ? "Lose" : null;
        Assert.True(outcome is not null, "the level did not end: " + run);
        var samples = ReadPcm16(File.ReadAllBytes(wav));
        Assert.InRange(samples.Length, 39 * 44100, 41 * 44100);
        Assert.True(samples.Max(v => Math.Abs((int)v)) < short.MaxValue, "a sample is clipped");
        // Strokes, knocks and drops: sound in many of the half seconds before the end.
        var heard = Enumerable.Range(0, 60).Count(k => samples.AsSpan(k * 22050, 22050).ToArray().Any(v => Math.Abs((int)v) > 1000));
        Assert.True(heard > 20, $"sound in only {heard} of the first 60 half seconds");

        // The outcome's sting, found by its shape in the last twenty seconds.
        var sting = SoundSynth.Samples(outcome, 0)!;
        var (at, match) = BestMatch(samples, samples.Length - 20 * 44100, sting.AsSpan(0, 44100 / 3));
        Assert.True(match > 0.6, $"no {outcome} sting in the last twenty seconds (best match {match:0.00} at {at / 44100f:0.0} s)");
    }

    /// <summary>Where in <paramref name="samples"/> after <paramref name="from"/> the shape of <paramref name="clip"/> matches best, and how well (normalised correlation, at a quarter of the rate).</summary>
    private static (int At, double Match) BestMatch(short[] samples, int from, ReadOnlySpan<float> clip)
    {
        const int step = 4;
        var template = new float[clip.Length / step];
        for (var i = 0; i < template.Length; i++)
            template[i] = clip[i * step];
        var templateNorm = Math.Sqrt(template.Sum(v => (double)v * v));
        var signal = new float[(samples.Length - from) / step];
        for (var i = 0; i < signal.Length; i++)
            signal[i] = samples[from + i * step] / 32768f;
        var (bestAt, best) = (0, 0.0);
        for (var offset = 0; offset + template.Length <= signal.Length; offset++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < template.Length; i++)
            {
                var x = signal[offset + i];
                dot += x * template[i];
                energy += x * x;
            }
            var match = energy > 0 ? dot / (Math.Sqrt(energy) * templateNorm) : 0;
            if (match > best)
                (bestAt, best) = (from + offset * step, match);
        }
        return (bestAt, best);
    }

    /// <summary>The samples of a 16-bit mono PCM WAV file as the mixer writes it.</summary>
    private static short[] ReadPcm16(byte[] bytes)
    {
        Assert.True(bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, size);
        var samples = new short[size / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return samples;
    }

}
