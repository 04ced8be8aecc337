namespace Platform;

/// <summary>
/// A quiet world over a content folder that tools load documents into (nothing runs): it is the current world
/// while it lives, and disposing it brings back the world that was current before.
/// </summary>
public sealed class ScratchWorld : IDisposable
{
    private readonly World? _previous = World.CurrentOrNull;

    // A new world makes itself current.
    public ScratchWorld(string contentDir)
        => World = new World(new WorldOptions { LogToConsole = false, ContentDir = contentDir });

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        _previous?.MakeCurrent();
    }
}
