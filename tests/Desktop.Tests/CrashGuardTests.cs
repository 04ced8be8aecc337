using Platform.Content;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// The real program on a player's own level is killed (SIGKILL) while the level loads or plays its first
/// seconds: the next start says so, leaves the level out and plays on from another level, start after start.
/// </summary>
public sealed class CrashGuardTests : IDisposable
{
    private readonly TempFolder _data = new("guard");

    public void Dispose() => _data.Dispose();

    [Fact]
    public void ALevelThatStoppedTheGameIsSkippedAndProgressDoesNotResumeIntoIt()
    {
        var shipped = Path.Combine(ShippedContent.Folder, "levels");
        Directory.CreateDirectory(Path.Combine(_data.Path, "levels"));
        foreach (var file in new[] { "course.json", "course.trackmesh" })
            File.Copy(Path.Combine(shipped, file), Path.Combine(_data.Path, "levels", file));
        var marker = Path.Combine(_data.Path, "loading-level.txt");

        using (var program = RunningProgram.Start(["--headless", "--level", "course", "--data-dir", _data.Path], display: ""))
        {
            var waited = 0;
            while (!File.Exists(marker) && !program.HasExited && waited++ < 1500)
                Thread.Sleep(10);
            Assert.True(File.Exists(marker), "no marker while the level loaded:\n" + program);
            program.Kill();
        }

        for (var start = 0; start < 2; start++)
        {
            var run = ProgramRun.Start(["--headless", "--frames", "30", "--data-dir", _data.Path], display: null);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains(start == 0 ? "Your level levels/course.json stopped the game the last time it was played" : "Your level levels/course.json is skipped", run.Errors);
            Assert.DoesNotContain("level=Course", run.Output);
            Assert.Contains("progress saved: level ", run.Output);
        }
    }
}
