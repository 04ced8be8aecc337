using System.Diagnostics;
using Pinfall.Desktop.Backends;
using Pinfall.Editor;
using Pinfall.Editor.View;
using Platform;
using Varnel.TrackBuilder;

namespace Pinfall.Desktop.Editor;

/// <summary>
/// <c>--edit FILE|NAME</c>: the level editor in a window. The window only hosts it: it opens the window and the
/// world, steps the world (whose input the <see cref="EditorSession"/> reads), passes on the close button, and
/// starts play-tests in a game window of their own.
/// </summary>
internal sealed class EditorWindow
{
    /// <summary>The window the editor opens in when no size is given (or the screen, when that is smaller).</summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>The smallest window the editor's panel, palette and help are laid out for.</summary>
    public const int MinWidth = 960;
    public const int MinHeight = 600;

    private readonly WindowHost _host;
    private readonly TextWriter _output;
    private Process? _playTest;
    private string? _playFolder;

    private EditorWindow(WindowHost host, EditorSession session, TextWriter output)
    {
        _host = host;
        _output = output;
        Session = session;
        session.PlayTestRequested = PlayTest;
    }

    public EditorSession Session { get; }

    private LevelEditor Editor => Session.Editor;

    /// <summary>Opens the editor window on the level that <paramref name="o"/> names and runs it until it closes.</summary>
    public static int Run(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        // A level file in a content folder's levels/ edits that content.
        if (LevelCommands.ContentFolderFor(o.ContentDir, o.EditFile, errors) is not { } contentDir)
            return Program.BadInput;
        var dataDir = o.DataDir ?? DataFolder.Default();
        if (GameRunner.DataDirProblem(dataDir) is { } badData)
        {
            errors.WriteLine($"error: {badData}.");
            return Program.BadInput;
        }
        var file = LevelPath(o.EditFile!, contentDir, dataDir, out var problem);
        if (file is null)
        {
            errors.WriteLine("error: " + problem);
            return Program.BadInput;
        }

        var (width, height) = o.SizeGiven ? (o.Width, o.Height) : (DefaultWidth, DefaultHeight);
        var options = new WorldOptions
        {
            DataDir = dataDir,
            ContentDir = contentDir,
            LogToConsole = true,
            ScreenWidth = width,
            ScreenHeight = height,
            Launch = o.Launch,
            Game = o.Game,
            // The authoring view: gizmo components draw.
            Flags = new BuildFlags { IsEditor = true, IsDevelopmentBuild = true },
        };
        var host = WindowHost.Open(options, width, height, o.Fullscreen, GameRunner.Title + " editor", out var why);
        if (host is null)
        {
            errors.WriteLine($"error: cannot open a window: {why}.");
            return Program.Environment;
        }
        using (host)
        {
            if (!o.SizeGiven)
                host.FitScreen(MinWidth, MinHeight);
            host.World.MakeCurrent();
            host.World.Clock.TimeScale = 0f;
            LevelEditor editor;
            try
            {
                editor = LevelEditor.Open(host.World, contentDir, file);
            }
            catch (InvalidDataException e)
            {
                errors.WriteLine("error: the content does not load, so no level can be edited:");
                errors.WriteLine(e.Message);
                return Program.BadInput;
            }
            foreach (var p in editor.OpenProblems)
                errors.WriteLine("error: " + p);
            editor.Refresh();
            output.WriteLine($"editing {file}{(editor.ReadOnly ? " (read-only)" : editor.Exists ? "" : " (new)")}");
            new EditorWindow(host, new EditorSession(editor, GameRunner.Flags(o), output), output).Loop(o, output);
            return Program.Done;
        }
    }

    /// <summary>
    /// The file a --edit argument names: a path to a level document as given; a bare name of a shipped level its file in
    /// the content; any other bare name a player's level in the data folder's levels/.
    /// </summary>
    public static string? LevelPath(string given, string contentDir, string dataDir, out string problem)
    {
        problem = "";
        var bare = given.IndexOfAny(['/', '\\']) < 0 && !given.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        if (!bare)
        {
            if (!given.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"'{given}' is not a level document (a .json file)";
                return null;
            }
            return Path.GetFullPath(given);
        }
        if (given.Length == 0 || given.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || given.StartsWith('.'))
        {
            problem = $"'{given}' cannot be a level's name";
            return null;
        }
        var shipped = Path.Combine(contentDir, StoredMeshPath.LevelsFolder, given + ".json");
        return File.Exists(shipped) ? Path.GetFullPath(shipped) : Path.GetFullPath(Path.Combine(dataDir, StoredMeshPath.LevelsFolder, given + ".json"));
    }

    // ---------------------------------------------------------------- the loop

    private void Loop(ProgramOptions o, TextWriter output)
    {
        var limit = o.Frames ?? int.MaxValue;
        var graphics = _host.World.GetModule<RenderModule>().Backend;
        for (var frame = 1; ; frame++)
        {
            var last = frame >= limit || Session.QuitRequested;
            if (last && o.Screenshot is not null)
                graphics.RequestScreenshot(o.Screenshot);
            _host.Step(_host.NextFrameTime);
            if (frame == 1)
                output.WriteLine(Session.AnchorsOnScreen());
            if (last)
                break;
            if (_host.CloseRequested && !Session.ClosePrompt && !Session.QuitRequested)
                Session.RequestQuit();
            if (_playTest is { HasExited: true })
                EndPlayTest();
        }
        if (o.Screenshot is not null && graphics.LastScreenshot is not null)
            output.WriteLine($"screenshot: {graphics.LastScreenshot}");
        Session.StopCheck();
        if (_playTest is not null)
        {
            if (!_playTest.HasExited)
                _playTest.Kill(true);
            _playTest.WaitForExit();
            EndPlayTest();
        }
        output.WriteLine("editor closed");
    }

    /// <summary>
    /// Plays the level as it stands in the game's scene, in a window of its own: a copy of the content with this level
    /// as its only level, and a data folder of its own, so neither the level file nor the player's progress changes.
    /// The editor keeps running, history and all, and says so when the play-test window closes.
    /// </summary>
    private void PlayTest()
    {
        if (_playTest is not null)
        {
            Session.Say("A play-test is running already; close its window first.", problem: true);
            return;
        }
        string dir;
        try
        {
            dir = NewPlayTestFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Session.Say("Cannot play-test: no folder for it (" + e.Message + ")", problem: true, seconds: 12f);
            return;
        }
        var content = Path.Combine(dir, "content");
        var problems = Editor.PreparePlayTest(content);
        if (problems.Count > 0)
        {
            DeleteFolder(dir);
            Session.Say("Cannot play-test: " + string.Join("; ", problems.Take(2)), problem: true, seconds: 12f);
            return;
        }
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in (string[])["--content", content, "--level", Editor.Level.Name, "--data-dir", Path.Combine(dir, "data")])
            info.ArgumentList.Add(a);
        _playTest = Process.Start(info);
        _playFolder = dir;
        _output.WriteLine($"play-test of {Editor.Level.Name} started");
        Session.Say("Play-testing in its own window; close it to come back here.", problem: false, seconds: 8f);
    }

    /// <summary>
    /// A fresh folder for a play-test's copy of the content and its data: its name is unguessable and only
    /// this user may enter it (the system's temporary folder is shared), so nobody can plant files in it
    /// beforehand or read them.
    /// </summary>
    internal static string NewPlayTestFolder() => Directory.CreateTempSubdirectory("pinfall-playtest-").FullName;

    private static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder, which the system clears.
        }
    }

    private void EndPlayTest()
    {
        var code = _playTest!.ExitCode;
        _playTest.Dispose();
        _playTest = null;
        DeleteFolder(_playFolder!);
        _output.WriteLine($"play-test ended ({code})");
        Session.Say(code == 0 ? "Back from the play-test." : $"The play-test ended with exit code {code}.", problem: code != 0);
    }

}
