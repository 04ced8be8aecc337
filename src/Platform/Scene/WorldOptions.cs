using Platform.Backends;

namespace Platform;

/// <summary>How a world is set up. The program builds one for either host; tests build their own.</summary>
public sealed record WorldOptions
{
    /// <summary>The data folder for preferences, logs and analytics; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// The content folder: shaders, textures, sounds and fonts are found under it and nowhere else. The program
    /// gives the one <see cref="Content.ContentFolder.Resolve"/> decided; null (tests, tools) takes the one
    /// <see cref="Content.ContentFolder.Locate"/> finds; with neither, asking for it throws.
    /// </summary>
    public string? ContentDir { get; init; }

    public int Seed { get; init; }

    public IInputSource? Input { get; init; }

    public BuildFlags Flags { get; init; } = new() { IsDevelopmentBuild = true };

    /// <summary>Echo the log to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Echo the developers' lines too (info, developer warnings); a player's run keeps them in the log file only.</summary>
    public bool LogDeveloperLinesToConsole { get; init; } = true;

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>What the command line asked for; the defaults for a world made by tests or tools.</summary>
    public LaunchOptions Launch { get; init; } = new();

    /// <summary>
    /// The game's own launch choices, a record the game defines (its start level, its bot …); the engine
    /// carries it for game code and never reads it. Null: the game's defaults.
    /// </summary>
    public object? Game { get; init; }
}
