using Platform.Backends;

namespace Platform;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>The data folder for preferences, logs and analytics; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; }

    public IInputSource? Input { get; init; }

    public BuildFlags Flags { get; init; } = new() { IsDevelopmentBuild = true };

    /// <summary>Echo the log to the console.</summary>
    public bool LogToConsole { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>What the command line asked for; the defaults for a world made by tests or tools.</summary>
    public LaunchOptions Launch { get; init; } = new();
}
