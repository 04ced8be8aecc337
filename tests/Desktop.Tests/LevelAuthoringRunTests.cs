using Pinfall.Editor;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop.Tests;

/// <summary>What the editor saves is what the game plays: a level's tuning, and a new level from its first save.</summary>
public sealed class LevelAuthoringRunTests : IDisposable
{
    private readonly TempFolder _dir = new("authoring");

    public void Dispose() => _dir.Dispose();

    private string Content => Path.Combine(_dir.Path, "content");

    private string Data => Path.Combine(_dir.Path, "data");

    [Fact]
    public void TheThresholdEditedInTheEditorIsTheThresholdPlayed()
    {
        CopyFolder(ShippedContent.Folder, Content);
        using (var host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = Content }))
        {
            host.World.MakeCurrent();
            var editor = LevelEditor.Open(host.World, Content, Path.Combine(Content, "levels", "level03.json"));
            Assert.Equal(26f, editor.Threshold);
            for (var i = 0; i < 5; i++)
                editor.SetThreshold(editor.Threshold + 1f);
            var saved = editor.Save();
            Assert.True(saved.Saved, string.Join("\n", saved.Problems));
        }

        // Level 03 lasts about 27 s at 2.5 units a second.
        var run = ProgramRun.Start(["--headless", "--content", Content, "--data-dir", Data, "--level", "level03", "--no-input", "--frames", "1900"], display: null);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("level 03: fail 0 <= 31", run.Output);
    }

    [Fact]
    public void ANewLevelPlaysToAWinWithTheBotAtOnce()
    {
        var file = Path.Combine(Data, "levels", "fresh.json");
        using (var host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = ShippedContent.Folder }))
        {
            host.World.MakeCurrent();
            var editor = LevelEditor.Open(host.World, ShippedContent.Folder, file);
            var saved = editor.Save();
            Assert.True(saved.Saved, string.Join("\n", saved.Problems));
        }

        // From the player's own level to the end of the list, which it closes.
        var run = ProgramRun.Start(["--headless", "--data-dir", Data, "--levels", "all", "--level", "fresh", "--autoplay"], display: null);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"level \d+: win \d+ > 5", run.Output);
        Assert.Contains("level=fresh outcome=win", run.Output);
    }

    /// <summary>Copies the folder <paramref name="from"/> with everything in it to <paramref name="to"/>.</summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
