using System.Text.Json;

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
        var content = ShippedContent.Folder;
        Directory.CreateDirectory(Path.Combine(_data.Path, "levels"));
        foreach (var file in new[] { "course.json", "course.trackmesh" })
            File.Copy(Path.Combine(content, "levels", file), Path.Combine(_data.Path, "levels", file));
        // Progress stands at the player's level, the first after the shipped ones: every start resumes into it.
        using (var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "assets", "levels.json"))))
        {
            var shipped = list.RootElement.GetProperty("assets").EnumerateArray().First(a => a.GetProperty("name").GetString() == "LevelSet").GetProperty("levels").GetArrayLength();
            File.WriteAllText(Path.Combine(_data.Path, "preferences.json"), $$$"""{"version": 1, "ints": {"LevelIndex": {{{shipped}}}, "LevelIndexReached": {{{shipped}}}}}""");
        }
        var marker = Path.Combine(_data.Path, "loading-level.txt");

        using (var program = RunningProgram.Start(["--headless", "--data-dir", _data.Path], display: ""))
        {
            var waited = 0;
            while (!File.Exists(marker) && !program.HasExited && waited++ < 1500)
                Thread.Sleep(10);
            Assert.True(File.Exists(marker), "no marker while the level loaded:\n" + program);
            program.Kill();
        }

        for (var start = 0; start < 2; start++)
        {
            var run = ProgramRun.Start(["--headless", "--dev", "--frames", "30", "--data-dir", _data.Path], display: null);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains(start == 0 ? "Your level levels/course.json stopped the game the last time it was played" : "Your level levels/course.json is skipped", run.Errors);
            Assert.Contains("summary: level=", run.Output);
            Assert.DoesNotContain("level=Course", run.Output);
        }
    }
}
