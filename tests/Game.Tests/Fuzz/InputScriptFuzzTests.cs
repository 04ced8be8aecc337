using System.Text;

namespace Pinfall.Game.Tests.Fuzz;

/// <summary>
/// Thousands of damaged input scripts (from the seeds in Fuzz/Seeds): reading each ends in a script or
/// in the reader's own error naming a line of it, and a script that reads plays through its first
/// frames; never another exception, a hang or a runaway allocation. Cases that once failed are kept
/// in Fuzz/Failed/scripts.
/// </summary>
public sealed class InputScriptFuzzTests
{
    private const int Cases = 3000;
    private const int Seed = 20261225;
    private const int FramesPlayed = 12;

    private static readonly string[] Words =
    [
        "down", "move", "up", "key", "screenshot", "DOWN", "#", "", "0", "-1", "1.5", "NaN", "-Infinity", "1e39", "F11",
        "Escape", "\t", "\r", "\u00a0", "x", "../../shot.png", "/tmp/shot.png", "\u0000", "9999999999", "2000000000", "5184001",
    ];

    private static List<(string Name, byte[] Bytes)> Seeds()
        => [.. Directory.EnumerateFiles(FuzzGuard.FixtureFolder("Seeds"), "*.txt").Order(StringComparer.Ordinal).Select(p => (Path.GetFileName(p), File.ReadAllBytes(p)))];

    [Fact]
    public void TheSeedsReadAndPlay()
    {
        var seeds = Seeds();
        Assert.NotEmpty(seeds);
        foreach (var (name, bytes) in seeds)
        {
            Assert.Null(Play(name, bytes, out var script));
            Assert.NotEmpty(script!.Actions);
        }
    }

    [Fact]
    public void DamagedScriptsEndInTheReadersOwnErrorOrAScript()
    {
        var seeds = Seeds();
        var failures = new List<string>();
        // Cases that once failed come first.
        foreach (var path in Directory.EnumerateFiles(FuzzGuard.FixtureFolder("Failed", "scripts"), "*.txt").Order(StringComparer.Ordinal))
        {
            var (name, bytes) = (Path.GetFileName(path), File.ReadAllBytes(path));
            if (FuzzGuard.Run(() => Play(name, bytes, out _)) is { } problem)
                failures.Add($"kept case {name}: {problem}");
        }
        for (var i = 0; i < Cases && failures.Count < 5; i++)
        {
            var random = new System.Random(Seed + i);
            var (name, seed) = seeds[random.Next(seeds.Count)];
            var (kind, bytes) = Mutator.Lines(seed, random, Words);
            if (FuzzGuard.Run(() => Play(name, bytes, out _)) is { } problem)
            {
                var kept = FuzzGuard.Keep("scripts", $"case-{i}", [($"case-{i}-{name}", bytes)]);
                failures.Add($"case {i} ({kind} in {name}): {problem}\n  kept in {kept}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Reads a script and plays its first frames; a problem, or null when it ended well.</summary>
    private static string? Play(string name, byte[] bytes, out InputScript? script)
    {
        script = null;
        var text = Encoding.UTF8.GetString(bytes);
        try
        {
            script = InputScript.Parse(text, name);
        }
        catch (InputScriptException e)
        {
            var lines = text.Split('\n').Length;
            return e.Line >= 1 && e.Line <= lines && e.Message.StartsWith($"input script '{name}' line {e.Line}: ", StringComparison.Ordinal)
                ? null
                : $"the error names no line of the script: {e.Message}";
        }
        var shots = new List<string>();
        var player = new InputScriptPlayer(script, () => 720) { ScreenshotRequested = shots.Add };
        using var host = new HeadlessHost(new WorldOptions { Input = player });
        for (var frame = 0; frame < FramesPlayed; frame++)
            host.Step();
        var pointer = Input.MousePosition;
        return float.IsFinite(pointer.X) && float.IsFinite(pointer.Y) ? null : $"the pointer went to {pointer}";
    }
}
