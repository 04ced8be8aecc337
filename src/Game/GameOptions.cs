namespace Pinfall;

/// <summary>
/// What the player asked the game for when starting the program: the level to start at, playing every
/// level, the bot, pausing on a lost focus, a soak run. The program hands it to the world
/// (<see cref="WorldOptions.Game"/>), which carries it for game code unread; a world without one plays
/// with the defaults. The engine's own switches (headless, debug drawing, recording …) are
/// <see cref="LaunchOptions"/>.
/// </summary>
public sealed record GameOptions
{
    private static readonly GameOptions Defaults = new();

    /// <summary>The level to start at (<c>--level</c>): its index or its file name; null plays the saved level.</summary>
    public string? Level { get; init; }

    /// <summary>False for a run started at a chosen level (<see cref="Level"/>): its progress and records are not saved.</summary>
    public bool SavesProgress => Level is null;

    /// <summary>Play every level once in order and quit (<c>--levels all</c>).</summary>
    public bool AllLevels { get; init; }

    /// <summary>The bot draws the strokes (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot draws short strokes at random places and times (<c>--autoplay careless</c>); implies <see cref="Autoplay"/>.</summary>
    public bool AutoplayCareless { get; init; }

    /// <summary>Pause when the window loses focus; <c>--no-pause-on-blur</c> turns it off.</summary>
    public bool PauseOnBlur { get; init; } = true;

    /// <summary>Play levels without end for this many minutes of wall-clock time, checking the world every frame (<c>--soak MINUTES</c>); null for an ordinary run.</summary>
    public double? SoakMinutes { get; init; }

    /// <summary>The options <paramref name="world"/> was started with, or the defaults.</summary>
    public static GameOptions Of(World world) => world.Options.Game as GameOptions ?? Defaults;

    /// <summary>The options of the world running on this thread.</summary>
    public static GameOptions Current => Of(World.Current);
}
