using System.Diagnostics;
using Pinfall.Desktop.Backends;
using Pinfall.Desktop.Demo;
using Platform;
using Platform.Backends;
using Platform.Content;

namespace Pinfall.Desktop;

/// <summary>
/// The main loop, read top to bottom: check what the command line names, build the world in a window
/// or headless (from the same options), fill it with the game's scene, run frames, print how the run
/// ended. One loop steps either host; only input, frame time and drawing differ between them.
/// </summary>
public static class GameRunner
{
    public const string Title = "Pinfall";

    /// <summary>The game's scene, inside the content folder; the demo scene plays when there is none.</summary>
    public const string MainScene = Pinfall.Levels.GameContent.MainScene;

    /// <summary>
    /// The most frames a headless run without --frames makes (ten minutes of play, four times that for a
    /// run of every level) when the game does not quit first; an input script that runs longer gets its last frame.
    /// </summary>
    public const int DefaultHeadlessFrames = 36_000;

    /// <summary>The most frames of a headless run of every level (<c>--levels all</c>) without --frames.</summary>
    public const int AllLevelsHeadlessFrames = 4 * DefaultHeadlessFrames;

    /// <summary>Runs the game as <paramref name="o"/> asks; what it has to say goes to <paramref name="output"/>, problems to <paramref name="errors"/>.</summary>
    public static int Run(ProgramOptions o, TextWriter output, TextWriter errors)
    {
        var located = ContentFolder.Resolve(o.ContentDir, null, out var noContent);
        if ((located is null ? noContent : FolderProblem(o)) is { } problem)
        {
            errors.WriteLine($"error: {problem}.");
            return Program.BadInput;
        }
        var contentDir = Path.GetFullPath(located!);
        if (!TryLoadScript(o, errors, out var script))
            return Program.BadInput;
        StreamWriter? recording = null;
        if (o.Launch.Record is { } record)
        {
            try
            {
                recording = new StreamWriter(record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"error: cannot write the recording '{record}': {e.Message}");
                return Program.BadInput;
            }
        }

        IHost? host = null;
        var player = script is null ? null : new InputScriptPlayer(script, () => host?.World.Screen.Height ?? o.Height);
        var options = WorldOptions(o, contentDir, player);
        string? noWindow = null;
        host = o.Headless ? new HeadlessHost(options) : WindowHost.Open(options, o.Width, o.Height, o.Fullscreen, Title, out noWindow);
        if (host is null)
        {
            recording?.Dispose();
            errors.WriteLine($"error: cannot open a window: {noWindow}. Run with --headless to play without one.");
            return Program.Environment;
        }
        using (host)
        using (var recorder = recording is null ? null : Record(host.World, recording, o))
        {
            var world = host.World;
            var graphics = world.GetModule<RenderModule>().Backend;
            if (o.Launch.NoInput && player is null)
                world.Input.Source = null;
            if (player is not null)
                player.ScreenshotRequested = ScriptScreenshots(world, graphics);
            if (o.Launch.AudioOut is { } wav && !MixedAudio.ToFile(world, wav, out var audioProblem))
            {
                errors.WriteLine($"error: cannot write the sound to '{wav}': {audioProblem}");
                return Program.BadInput;
            }
            if (!ApplySettings(world, contentDir, errors) || !LoadScene(world, contentDir, o.Demo, errors))
                return Program.BadInput;
            if (host is WindowHost window)
            {
                // A shared level dropped on the window joins the player's levels.
                var drops = new DropNotice(world);
                world.GetModule<RenderModule>().AddOverlay(drops);
                window.FilesDropped = drops.Import;
                // What the console said about the data folder at start, the player sees too.
                if (DataFolderNotice(world) is { } notice)
                    drops.Show(notice, done: false);
            }

            var soak = o.Game.SoakMinutes is { } minutes ? new SoakWatch(world, minutes, output) : null;
            var limit = o.Frames ?? (o.Headless && soak is null ? Math.Max(o.Game.AllLevels ? AllLevelsHeadlessFrames : DefaultHeadlessFrames, (player?.LastFrame ?? 0) + 1) : int.MaxValue);
            // A headless replay steps each frame for as long as the recorded run's lasted.
            Func<int, float> frameTime = o.Headless && player is not null ? f => player.FrameTime(f, host.NextFrameTime) : _ => host.NextFrameTime;
            var frames = RunFrames(host, graphics, limit, o.Screenshot, frameTime, soak);
            // The game refused what the command line asked for (it said why): no closing lines for a run that never played.
            if (world.ExitCode != 0)
                return world.ExitCode;

            if (o.Headless)
            {
                var stats = world.GetModule<RenderModule>().LastFrame;
                output.WriteLine($"headless: {frames} frames; the last one asked for {stats.DrawCalls} draw calls ({stats.Instances} mesh instances).");
            }
            soak?.WriteClosing();
            var shotTaken = o.Screenshot is null || graphics.LastScreenshot is not null;
            if (o.Screenshot is not null && shotTaken)
                output.WriteLine($"screenshot: {graphics.LastScreenshot}");
            world.RunSummary.WriteTo(output);
            if (soak?.Problem is not null)
                return Program.SoakFault;
            return shotTaken ? Program.Done : Program.BadInput;
        }
    }

    /// <summary>What is wrong with the files and folders the command line names besides the content folder, or null.</summary>
    private static string? FolderProblem(ProgramOptions o)
    {
        if (o.DataDir is not null && DataDirProblem(o.DataDir) is { } data)
            return data;
        if (o.InputScript is not null && RegularFile.Problem(o.InputScript, InputScript.MaxFileBytes) is { } script)
            return $"--input-script takes a regular file, and '{Quoted.Cut(o.InputScript)}' {script}";
        foreach (var (flag, path) in (ReadOnlySpan<(string, string?)>)[("--record", o.Launch.Record), ("--audio-out", o.Launch.AudioOut), ("--screenshot", o.Screenshot)])
        {
            // A file written over must be a regular one: opening a FIFO for writing waits for a reader for ever.
            if (path is not null && Path.Exists(path) && RegularFile.Problem(path, long.MaxValue) is { } written)
                return $"{flag} writes a regular file, and '{Quoted.Cut(path)}' {written}";
        }
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window; a headless run draws nothing";
        return null;
    }

    /// <summary>What the player must be told at start about the data folder (it is in use, the save unreadable, a level skipped), or null.</summary>
    internal static string? DataFolderNotice(World world)
    {
        if (world.Options.DataDir is not { } dataDir)
            return null;
        if (!world.HoldsDataDir)
            return "Another Pinfall is using this data folder: this one saves nothing.";
        if (!world.Preferences.SavesToFile)
            return "Your saved progress could not be read. It is left as it was, and this game saves nothing.";
        var skipped = Pinfall.Levels.LevelGuard.SkippedFiles(world, dataDir);
        return skipped.Count == 0 ? null
            : $"Your level {string.Join(", ", skipped.Select(Path.GetFileNameWithoutExtension))} stopped the game when it was last played: it is skipped until you edit or replace it.";
    }

    /// <summary>Why <paramref name="dataDir"/> cannot be the data folder (it or a folder above it is a file), or null.</summary>
    public static string? DataDirProblem(string dataDir)
    {
        for (var dir = Path.GetFullPath(dataDir); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir))
                return null;
            if (Path.Exists(dir))
                return dir == Path.GetFullPath(dataDir)
                    ? $"--data-dir takes a folder, and '{Quoted.Cut(dataDir)}' is a file"
                    : $"--data-dir '{Quoted.Cut(dataDir)}' cannot be made: '{Quoted.Cut(dir)}' above it is a file";
        }
        return null;
    }

    /// <summary>Reads the input script, if one is given; false (with the reason printed) when it cannot be played.</summary>
    private static bool TryLoadScript(ProgramOptions o, TextWriter errors, out InputScript? script)
    {
        script = null;
        if (o.InputScript is null)
            return true;
        try
        {
            script = InputScript.Load(o.InputScript);
        }
        catch (InputScriptException e)
        {
            errors.WriteLine("error: " + e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: cannot read the input script '{Quoted.Cut(o.InputScript)}': {e.Message}");
            return false;
        }
        // An action the run never reaches would be silently lost.
        if (o.Frames is { } frames && script.Actions.FirstOrDefault(a => a.Frame > frames) is { Line: > 0 } late)
        {
            errors.WriteLine($"error: input script '{o.InputScript}' line {late.Line}: frame {late.Frame} comes after the run's last frame (--frames {frames}).");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Steps frames until <paramref name="limit"/>, the game quits or the window closes; returns how many
    /// ran. Quitting and closing still draw one last frame, so --screenshot gets its picture. A soak
    /// times and checks every frame and ends the run when its time is up or it finds a fault.
    /// </summary>
    private static int RunFrames(IHost host, IGraphicsBackend graphics, int limit, string? screenshot, Func<int, float> frameTime, SoakWatch? soak)
    {
        var frame = 0;
        var ending = false;
        while (true)
        {
            frame++;
            var last = ending || frame >= limit;
            if (last && screenshot is not null)
                graphics.RequestScreenshot(screenshot);
            var started = Stopwatch.GetTimestamp();
            host.Step(frameTime(frame));
            soak?.AfterFrame(Stopwatch.GetElapsedTime(started));
            if (last)
                return frame;
            ending = host.CloseRequested || host.World.QuitRequested || soak is { Finished: true };
            if (ending && screenshot is null)
                return frame;
        }
    }

    /// <summary>Loads the game's scene with the content it uses, or builds the demo; false (with the errors printed) when the content is broken.</summary>
    private static bool LoadScene(World world, string contentDir, bool demo, TextWriter errors)
    {
        var main = Path.Combine(contentDir, MainScene);
        if (demo || !File.Exists(main))
        {
            if (demo || !CourseViewer.TryShow(world, contentDir, GameOptions.Of(world).Level))
                DemoScene.Build(world);
            return true;
        }
        var result = Pinfall.Levels.GameContent.Load(world, contentDir, logErrors: false);
        if (!result.Succeeded)
        {
            // Every problem of the folder, as --validate lists them, not only those of the files loaded.
            var all = ContentValidator.Validate(contentDir, out _);
            foreach (var e in all.Count > 0 ? all : result.Errors)
                errors.WriteLine("error: " + e);
        }
        return result.Succeeded;
    }

    /// <summary>Applies the content folder's settings; false (with the problems printed) when they are broken.</summary>
    private static bool ApplySettings(World world, string contentDir, TextWriter errors)
    {
        var problems = ContentSettings.Apply(world, contentDir);
        foreach (var p in problems)
            errors.WriteLine("error: " + p);
        return problems.Count == 0;
    }

    /// <summary>Records the world's input from its first frame; the file says how to play it again.</summary>
    private static InputRecorder Record(World world, StreamWriter file, ProgramOptions o)
    {
        var recorder = new InputRecorder(file, () => world.Screen.Height, () => world.Clock.UnscaledDeltaTime);
        var level = o.Game.Level is { } l ? $" --level {l}" : "";
        var levels = o.Game.AllLevels ? " --levels all" : "";
        recorder.Comment($"Pinfall input, {world.Screen.Width}x{world.Screen.Height}; replay with --input-script FILE{level}{levels} --seed {o.Seed ?? 0}");
        world.Input.Recorder = recorder;
        return recorder;
    }

    /// <summary>Screenshot lines of an input script: taken in a window, skipped with one warning headless.</summary>
    private static Action<string> ScriptScreenshots(World world, IGraphicsBackend graphics)
    {
        var warned = false;
        return path =>
        {
            if (graphics.RequestScreenshot(path) || warned)
                return;
            world.Log.Warning($"A headless run draws nothing; screenshot lines such as '{path}' are skipped.");
            warned = true;
        };
    }

    /// <summary>The one way the program builds its world, for either host.</summary>
    private static WorldOptions WorldOptions(ProgramOptions o, string contentDir, IInputSource? input) => new()
    {
        DataDir = o.DataDir ?? DataFolder.Default(),
        ContentDir = contentDir,
        Seed = o.Seed ?? 0,
        Input = input,
        Flags = Flags(o),
        LogToConsole = true,
        LogDeveloperLinesToConsole = o.Launch.Dev,
        ScreenWidth = o.Width,
        ScreenHeight = o.Height,
        Launch = o.Launch with { Headless = o.Headless },
        Game = o.Game,
    };

    /// <summary>The build's flags as the game runs with them: a development build with --dev or in the Debug configuration.</summary>
    public static BuildFlags Flags(ProgramOptions o) => new() { IsDevelopmentBuild = o.Launch.Dev || IsDebugBuild };

    /// <summary>True when the program was compiled in the Debug configuration: it runs as a development build.</summary>
#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
