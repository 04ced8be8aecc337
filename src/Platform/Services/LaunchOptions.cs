namespace Platform;

/// <summary>
/// What the player asked for when starting the program, for game code to read
/// (<c>World.Launch</c> or <see cref="Application.Launch"/>): the level to start at, whether the bot
/// plays, whether input is ignored, and the run's recording and development switches. Features that
/// are not built yet leave their switch unread. The seed, the data folder and the content folder are
/// world options (<see cref="WorldOptions"/>), since the world itself uses them.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The level to start at (<c>--level</c>): its index or its file name; null plays the saved level.</summary>
    public string? Level { get; init; }

    /// <summary>Play every level once in order and quit (<c>--levels all</c>).</summary>
    public bool AllLevels { get; init; }

    /// <summary>The bot draws the strokes (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot draws short strokes at random places and times (<c>--autoplay careless</c>); implies <see cref="Autoplay"/>.</summary>
    public bool AutoplayCareless { get; init; }

    /// <summary>The mouse and keyboard are ignored (<c>--no-input</c>).</summary>
    public bool NoInput { get; init; }

    /// <summary>Write the run's input to this file as an input script (<c>--record FILE</c>).</summary>
    public string? Record { get; init; }

    /// <summary>Mix every sound played into this WAV file (<c>--audio-out FILE.wav</c>).</summary>
    public string? AudioOut { get; init; }

    /// <summary>There is no window (<c>--headless</c>): nobody can press a button, so what waits for one moves on by itself.</summary>
    public bool Headless { get; init; }

    /// <summary>Draw gizmos (<c>--debug-draw</c>).</summary>
    public bool DebugDraw { get; init; }

    /// <summary>Run as a development build (<c>--dev</c>).</summary>
    public bool Dev { get; init; }

    /// <summary>Pause when the window loses focus; <c>--no-pause-on-blur</c> turns it off.</summary>
    public bool PauseOnBlur { get; init; } = true;

    /// <summary>Play levels without end for this many minutes of wall-clock time, checking the world every frame (<c>--soak MINUTES</c>); null for an ordinary run.</summary>
    public double? SoakMinutes { get; init; }
}
