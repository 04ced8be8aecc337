using Pinfall.Desktop.Backends;
using Pinfall.Desktop.Demo;
using Platform;
using Platform.Backends;
using Platform.Content;

namespace Pinfall.Desktop;

/// <summary>
/// The main loop, read top to bottom: open the window (or not), make the world, fill it, run frames,
/// close. Headless runs step fixed 1/60 s frames as fast as they go; the window runs on the wall clock.
/// </summary>
public static class GameRunner
{
    public const string Title = "Pinfall";

    /// <summary>Frames a headless run makes when no --frames is given and no script runs longer.</summary>
    public const int DefaultHeadlessFrames = 600;

    public static int Run(ProgramOptions o)
    {
        var located = ContentFolder.Locate(o.ContentDir);
        if (located is null || !Directory.Exists(located))
        {
            Console.Error.WriteLine(o.ContentDir is null
                ? "error: no content folder found; give one with --content DIR"
                : $"error: the content folder '{o.ContentDir}' does not exist.");
            return Program.BadInput;
        }
        var contentDir = Path.GetFullPath(located);
        InputScript? script = null;
        if (o.InputScript is not null)
        {
            try
            {
                script = InputScript.Load(o.InputScript);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return Program.BadInput;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: cannot read the input script '{o.InputScript}': {e.Message}");
                return Program.BadInput;
            }
        }
        if (o.Headless && o.Screenshot is not null)
        {
            Console.Error.WriteLine("error: --screenshot needs a window; a headless run draws nothing.");
            return Program.BadInput;
        }
        return o.Headless ? RunHeadless(o, script, contentDir) : RunWindow(o, script, contentDir);
    }

    private static int RunWindow(ProgramOptions o, InputScript? script, string contentDir)
    {
        using var window = RaylibWindow.Open(o.Width, o.Height, o.Fullscreen, Title, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine($"error: cannot open a window: {problem}. Run with --headless to play without one.");
            return Program.Environment;
        }
        InputScriptPlayer? player = null;
        World? world = null;
        IInputSource? input = null;
        if (script is not null)
            input = player = new InputScriptPlayer(script, () => world?.Screen.Height ?? window.Height);
        else if (!o.Launch.NoInput)
            input = new RaylibInput();

        using (world = new World(Options(o, input, window.Width, window.Height)))
        {
            var graphics = new RaylibGraphics(world.Log);
            var render = world.GetModule<RenderModule>();
            render.ContentDirectory = contentDir;
            render.Backend = graphics;
            world.GetModule<AudioModule>().Backend = new RaylibAudio(world.Log);
            if (player is not null)
                player.ScreenshotRequested = path => graphics.RequestScreenshot(path);

            if (!ApplySettings(world, contentDir))
                return Program.BadInput;
            DemoScene.Build(world);

            var frame = 0;
            var closing = false;
            while (true)
            {
                frame++;
                var last = closing || (o.Frames is { } n && frame >= n);
                if (last && o.Screenshot is not null)
                    graphics.RequestScreenshot(o.Screenshot);
                world.Screen.Width = window.Width;
                world.Screen.Height = window.Height;
                world.Step(frame == 1 ? 1f / RaylibWindow.FrameCap : Raylib_cs.Raylib.GetFrameTime());
                if (world.Input.IsKeyPressed("F11") || (o.Launch.NoInput && Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F11)))
                    window.ToggleFullscreen();
                if (last)
                    break;
                // Closing the window still draws one last frame, so --screenshot gets its picture.
                closing = window.CloseRequested;
                if (closing && o.Screenshot is null)
                    break;
            }
            var ok = o.Screenshot is null || graphics.LastScreenshot is not null;
            if (o.Screenshot is not null && ok)
                Console.WriteLine($"screenshot: {graphics.LastScreenshot}");
            return ok ? Program.Done : Program.BadInput;
        }
    }

    private static int RunHeadless(ProgramOptions o, InputScript? script, string contentDir)
    {
        InputScriptPlayer? player = null;
        HeadlessHost? host = null;
        if (script is not null)
        {
            player = new InputScriptPlayer(script, () => host?.World.Screen.Height ?? o.Height);
            var warned = false;
            player.ScreenshotRequested = path =>
            {
                if (!warned)
                    host?.World.Log.Warning($"A headless run draws nothing; screenshot lines such as '{path}' are skipped.");
                warned = true;
            };
        }
        using (host = new HeadlessHost(Options(o, player, o.Width, o.Height)))
        {
            if (o.Launch.NoInput && player is null)
                host.World.Input.Source = null;
            host.World.GetModule<RenderModule>().ContentDirectory = contentDir;
            if (!ApplySettings(host.World, contentDir))
                return Program.BadInput;
            DemoScene.Build(host.World);
            var frames = o.Frames ?? Math.Max(DefaultHeadlessFrames, (player?.LastFrame ?? 0) + 1);
            for (var i = 0; i < frames; i++)
                host.Step(HeadlessHost.DefaultFrameTime);
            var stats = host.World.GetModule<RenderModule>().LastFrame;
            Console.WriteLine($"headless: {frames} frames; the last one asked for {stats.DrawCalls} draw calls ({stats.Instances} mesh instances).");
            return Program.Done;
        }
    }

    /// <summary>Applies the content folder's settings; false (with the problems printed) when they are broken.</summary>
    private static bool ApplySettings(World world, string contentDir)
    {
        var problems = ContentSettings.Apply(world, contentDir);
        foreach (var p in problems)
            Console.Error.WriteLine("error: " + p);
        return problems.Count == 0;
    }

    private static WorldOptions Options(ProgramOptions o, IInputSource? input, int width, int height) => new()
    {
        DataDir = o.DataDir ?? DataFolder.Default(),
        Seed = o.Seed ?? 0,
        Input = input,
        Flags = new BuildFlags { IsDevelopmentBuild = o.Launch.Dev || IsDebugBuild },
        Launch = o.Launch,
        LogToConsole = true,
        ScreenWidth = width,
        ScreenHeight = height,
    };

    /// <summary>True when the program was compiled in the Debug configuration: it runs as a development build.</summary>
#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
