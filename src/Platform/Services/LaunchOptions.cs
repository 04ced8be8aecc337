namespace Platform;

/// <summary>
/// The run's own switches from the command line, which any game on the engine has (<c>World.Launch</c>
/// or <see cref="Application.Launch"/>): whether there is a window, whether input is ignored, recording
/// the input and the mix, development and debug drawing. A game's own choices travel beside them
/// (<see cref="WorldOptions.Game"/>). The seed, the data folder and the content folder are world
/// options (<see cref="WorldOptions"/>), since the world itself uses them.
/// </summary>
public sealed record LaunchOptions
{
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
}
