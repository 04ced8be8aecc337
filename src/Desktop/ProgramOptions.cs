using Platform;

namespace Pinfall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class ProgramOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool Help { get; set; }

    // The window.
    /// <summary>The window's size as <c>--size</c> chose it; null leaves it to the default (the editor has a default of its own).</summary>
    public (int Width, int Height)? Size { get; set; }

    public int Width => Size?.Width ?? DefaultWidth;
    public int Height => Size?.Height ?? DefaultHeight;

    /// <summary>Whether the window's size was chosen (<c>--size</c>) rather than left to the default.</summary>
    public bool SizeGiven => Size is not null;

    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }

    // Folders.
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }

    // What to play: the world's seed, and the choices the engine and the game read from the world.
    public int? Seed { get; set; }
    public LaunchOptions Launch { get; set; } = new();
    public GameOptions Game { get; set; } = new();

    // Running and recording.
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? InputScript { get; set; }

    /// <summary>Play the demo scene even when the content has the game's own.</summary>
    public bool Demo { get; set; }

    // Tools that do not open the game.
    public bool Validate { get; set; }
    public string? EditFile { get; set; }
    public string? BakeFile { get; set; }
    public bool BakeAll { get; set; }
    public bool GenerateLevels { get; set; }
    public bool Check { get; set; }
    public string? CheckLevel { get; set; }
    public (string Name, string File)? ExportLevel { get; set; }
    public string? ImportLevel { get; set; }
}
