/*
 * Starts the program with its bake, validate and generate commands and checks the exit code and
 * the text it prints. xUnit creates an instance for each test case, so the constructor gives each
 * case its own copy of the shipped content, which it may damage or rewrite without affecting
 * another case. Every run names that copy with --content, so the command works on the files the
 * test has changed.
 */
using Platform.Content;

namespace Pinfall.Desktop.Tests;

/// <summary>The bake and validate commands on a copy of the shipped content: their exit codes and what they name.</summary>
public sealed class CourseCommandTests : IDisposable
{
    private readonly TempFolder _content = new("courses");

    public CourseCommandTests()
    {
        var shipped = ShippedContent.Folder;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Path, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the target's folder comes first; creating one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _content.Dispose();

    private string Mesh => Path.Combine(_content.Path, "levels", "course.trackmesh");

    [Theory]
    [InlineData("intact", "--bake-all --check", 0, "stored meshes ok")]
    [InlineData("truncated", "--bake-all --check", 1, "levels/course.trackmesh' is damaged")]
    [InlineData("truncated", "--validate", 1, "levels/course.trackmesh' is damaged")]
    [InlineData("missing", "--validate", 1, "levels/course.trackmesh is missing")]
    [InlineData("stale", "--validate", 1, "levels/course.trackmesh")]
    [InlineData("stale", "--bake-all --check", 1, "levels/course.trackmesh")]
    [InlineData("missing", "--bake-all", 0, "baked levels/course.json")]
    public void CommandsReportTheStoredMesh(string state, string command, int exitCode, string said)
    {
        // "truncated" keeps the first 100 bytes, "stale" puts the mesh stored for level01 in place
        // of the course's, and "intact" matches no branch and leaves the copy as it is.
        if (state == "truncated")
            File.WriteAllBytes(Mesh, File.ReadAllBytes(Mesh)[..100]);
        else if (state == "missing")
            File.Delete(Mesh);
        else if (state == "stale")
            File.Copy(Path.Combine(_content.Path, "levels", "level01.trackmesh"), Mesh, overwrite: true);

        var run = ProgramRun.Start([.. command.Split(' '), "--content", _content.Path], display: null);

        // The run's text is passed as the failure message, which a plain comparison of exit codes
        // would not show.
        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(said, run.Output + run.Errors);
        // A failed check never says it passed.
        if (exitCode != 0)
            Assert.DoesNotContain(" ok", run.Output);
    }

    [Fact]
    public void GeneratingTheLevelsWritesBackTheShippedFilesAndTheCheckNamesAnEditedOne()
    {
        var level = Path.Combine(_content.Path, "levels", "level05.json");
        var shipped = File.ReadAllBytes(level);
        // This relies on level05.json containing exactly this text: otherwise Replace changes
        // nothing and the check below, expected to exit with 1, finds no difference.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"threshold\": 50.0", "\"threshold\": 51.0", StringComparison.Ordinal));

        var check = ProgramRun.Start(["--generate-levels", "--check", "--content", _content.Path], display: null);
        Assert.True(check.ExitCode == 1, check.ToString());
        Assert.Contains("levels/level05.json is not what the generator writes", check.Errors);
        Assert.DoesNotContain("level04", check.Errors);

        var generate = ProgramRun.Start(["--generate-levels", "--content", _content.Path], display: null);
        Assert.True(generate.ExitCode == 0, generate.ToString());
        // Compared byte for byte, so the generator must reproduce formatting and line endings as
        // well as values.
        Assert.Equal(shipped, File.ReadAllBytes(level));
        Assert.Equal(0, ProgramRun.Start(["--generate-levels", "--check", "--content", _content.Path], display: null).ExitCode);
    }

    [Fact]
    public void BakingAFileOutsideTheLevelsIsRefused()
    {
        // The path lies inside the content folder but outside its levels folder.
        var elsewhere = Path.Combine(_content.Path, "assets", "profiles.json");

        var run = ProgramRun.Start(["--bake", elsewhere, "--content", _content.Path], display: null);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("is not a level document", run.Errors);
    }
}
