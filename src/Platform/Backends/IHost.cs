namespace Platform.Backends;

/// <summary>
/// Where a world runs: the headless host or the program's window. Both build the world from the same
/// <see cref="WorldOptions"/> and the program's one loop steps either; what differs is where input
/// comes from, how long a frame lasts and whether anything is drawn.
/// </summary>
public interface IHost : IDisposable
{
    World World { get; }

    /// <summary>The length in seconds of the frame about to run: fixed without a window, measured in one.</summary>
    float NextFrameTime { get; }

    /// <summary>True once the user asked to close the window (never without one).</summary>
    bool CloseRequested { get; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    void Step(float dt);
}
