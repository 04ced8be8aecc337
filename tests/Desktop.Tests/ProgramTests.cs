/*
 * Starts the built program as a separate process through ProgramRun and judges it by its exit code
 * and printed text. A null display becomes an empty DISPLAY variable there, so no run can open a
 * window even on a machine that has a screen. Runs that need a data folder get one inside the
 * test's temporary folder, except where a bad data folder is itself the case under test. The
 * helpers at the end and in the middle make the odd files that the refusal cases pass on the
 * command line.
 */
namespace Pinfall.Desktop.Tests;

/// <summary>The program's answers that need no display: help, bad flags, bad scripts, no display, headless runs.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder _dir = new("program");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void WithoutADisplayTheProgramExitsWithTwoAndSuggestsHeadless()
    {
        var run = ProgramRun.Start(["--frames", "1", "--data-dir", _dir.Path], display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void BadInputScriptLineIsAnErrorNamingTheLine()
    {
        var script = Path.Combine(_dir.Path, "bad.txt");
        File.WriteAllText(script, "1 down 10 10\n2 wiggle 3 4\n");

        var run = ProgramRun.Start(["--headless", "--input-script", script, "--data-dir", _dir.Path], display: null);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"input script '{script}' line 2: unknown action 'wiggle'", run.Errors);
    }

    [Fact]
    public void HeadlessRunStepsTheDemoWithoutAWindow()
    {
        var run = ProgramRun.Start(["--headless", "--demo", "--frames", "30", "--data-dir", _dir.Path], display: null);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 30 frames", run.Output);
        Assert.DoesNotContain("error", run.Errors);
    }

    [Fact]
    public void HelpListsEveryFlag()
    {
        var run = ProgramRun.Start(["--help"], display: null);

        Assert.Equal(0, run.ExitCode);
        // Goes through the parser's own flag list, so a flag added there is covered here without
        // touching this test.
        foreach (var flag in CommandLine.Flags)
            Assert.Contains(flag.Usage, run.Output);
        Assert.Contains("3  a soak found a fault", run.Output);
    }
    /// <summary>A FIFO at <paramref name="path"/>: opening it waits for the other end for ever.</summary>
    private static string Fifo(string path)
    {
        // Uses the mkfifo command, so it needs a Unix system. Its exit code is not looked at; the
        // existence check below catches a failure.
        System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
        Assert.True(File.Exists(path));
        return path;
    }

    /// <summary>
    /// The fixture name selects the arguments in the switch below. {fifo} and {dir} stand for paths
    /// known only at run time and are filled in just before the comparison.
    /// </summary>
    [Theory]
    [InlineData("fifo script", "--input-script takes a regular file, and '{fifo}' is not a regular file (a FIFO, a device or a socket)")]
    [InlineData("device script", "--input-script takes a regular file, and '/dev/zero' is not a regular file")]
    [InlineData("folder script", "--input-script takes a regular file, and '{dir}' is a folder")]
    [InlineData("missing script", "--input-script takes a regular file, and '{dir}/none.txt' does not exist")]
    [InlineData("huge script", "--input-script takes a regular file, and '{dir}/huge.txt' is larger than 67,108,864 bytes")]
    [InlineData("fifo record", "--record writes a regular file, and '{fifo}' is not a regular file")]
    [InlineData("fifo audio", "--audio-out writes a regular file, and '{fifo}' is not a regular file")]
    [InlineData("data below a file", "--data-dir '{dir}/file/data' cannot be made: '{dir}/file' above it is a file")]
    [InlineData("data is a file", "--data-dir takes a folder, and '{dir}/file' is a file")]
    [InlineData("late frame", "line 1: frame 2000000000 is past the last frame a run may have (5184000")]
    [InlineData("huge key", "line 1: unknown key 'kkkkk")]
    public void HostileFilesOnTheCommandLineAreRefusedWithExitOne(string fixture, string message)
    {
        // Only the path is set here; the FIFO itself is made by the cases that use it, while the
        // empty file exists for every case.
        var fifo = Path.Combine(_dir.Path, "fifo");
        var file = Path.Combine(_dir.Path, "file");
        File.WriteAllText(file, "");
        var script = Path.Combine(_dir.Path, "script.txt");
        string[] args = fixture switch
        {
            "fifo script" => ["--input-script", Fifo(fifo)],
            "device script" => ["--input-script", "/dev/zero"],
            "folder script" => ["--input-script", _dir.Path],
            "missing script" => ["--input-script", Path.Combine(_dir.Path, "none.txt")],
            "huge script" => ["--input-script", Sparse(Path.Combine(_dir.Path, "huge.txt"), 3L << 30)],
            "fifo record" => ["--record", Fifo(fifo)],
            "fifo audio" => ["--audio-out", Fifo(fifo)],
            "data below a file" => ["--data-dir", Path.Combine(file, "data")],
            "data is a file" => ["--data-dir", file],
            "late frame" => ["--input-script", Write(script, "2000000000 key Space\n")],
            "huge key" => ["--input-script", Write(script, "1 key " + new string('k', 50_000_000) + "\n")],
            _ => throw new ArgumentException(fixture),
        };
        // Adds a usable data folder unless the case brings its own, so that the flag is not given
        // twice.
        var data = args.Contains("--data-dir") ? [] : new[] { "--data-dir", Path.Combine(_dir.Path, "data") };

        // A program that blocks on the FIFO or reads the endless device would not end by itself;
        // after 60 seconds ProgramRun kills it and throws, so the test fails instead of hanging.
        var run = ProgramRun.Start(["--headless", "--frames", "5", .. args, .. data], display: null, TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message.Replace("{fifo}", fifo).Replace("{dir}", _dir.Path), run.Errors);
        // Keeps the message short even for the key of 50 million letters, which must therefore be
        // cut and not echoed whole.
        Assert.InRange(run.Errors.Length, 1, 1000);
        Assert.DoesNotContain("unexpected fault", run.Errors);
    }

    [Fact]
    public void AnOutOfRangeNumberIsAClearMessageAndExitOne()
    {
        var run = ProgramRun.Start(["--headless", "--soak", "100000000000000", "--data-dir", _dir.Path], display: null);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("error: --soak takes a number of minutes above 0 and at most 10080 (a week), like 30 or 0.5; got '100000000000000'", run.Errors.Trim());
    }

    private static string Write(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Sets the length without writing data, which on file systems with sparse files takes almost
    /// no disk space. The file is closed before its path is returned, so the program can open it.
    /// </summary>
    private static string Sparse(string path, long length)
    {
        using (var f = File.Create(path))
            f.SetLength(length);
        return path;
    }
}
