namespace Platform;

/// <summary>The running build and world, for game code.</summary>
public static class Application
{
    /// <summary>True in development builds.</summary>
    public static bool IsDevelopmentBuild => World.Current.Flags.IsDevelopmentBuild;

    /// <summary>True while running inside the authoring tools.</summary>
    public static bool IsEditor => World.Current.Flags.IsEditor;

    /// <summary>The data folder for saves and logs, or null when the world keeps everything in memory.</summary>
    public static string? DataDir => World.Current.Options.DataDir;

    /// <summary>The run's switches from the command line: headless, ignored input, recording and the like.</summary>
    public static LaunchOptions Launch => World.Current.Launch;

    /// <summary>The lines the program prints when the run ends.</summary>
    public static RunSummary RunSummary => World.Current.RunSummary;

    /// <summary>Whether the game's window has the focus; a headless world always has it.</summary>
    public static bool IsFocused => World.Current.Screen.HasFocus;

    /// <summary>Asks the program to quit after this frame, ending on <paramref name="exitCode"/> (1: what the command line asked for cannot be played).</summary>
    public static void Quit(int exitCode = 0) => World.Current.RequestQuit(exitCode);
}
