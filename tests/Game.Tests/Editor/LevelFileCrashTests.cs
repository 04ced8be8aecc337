using System.Diagnostics;

namespace Pinfall.Game.Tests.Editor;

/// <summary>Killing a process in the middle of saving a level leaves a whole file: the one before or the one after.</summary>
public sealed class LevelFileCrashTests : IDisposable
{
    private readonly TempFolder _dir = new("levelfile");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void KillingASaverAtAnyMomentLeavesAWholeLevelFile()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "LevelWriter.dll");
        var file = Path.Combine(_dir.Path, "levels", "mine.json");
        var random = new System.Random(4321);
        var last = -1;
        for (var round = 0; round < 40; round++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, file]) { RedirectStandardOutput = true, UseShellExecute = false })!;
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 20));
            process.Kill();
            process.WaitForExit();

            var text = File.ReadAllText(file);
            var lines = text.Split('\n');
            Assert.Equal(2, lines.Length);
            var counter = int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(new string((char)('a' + counter % 26), 20_000 + counter % 5_000), lines[1]);
            Assert.True(counter >= last, $"round {round}: the file went back from save {last} to {counter}");
            last = counter;
        }
        Assert.True(last > 0);
        // A kill between writing and renaming may leave the one temporary file behind, never more.
        Assert.All(Directory.GetFiles(Path.Combine(_dir.Path, "levels")), f => Assert.True(f == file || f == Path.Combine(_dir.Path, "levels", ".mine.json.tmp"), f));
    }
}
