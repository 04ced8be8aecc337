namespace Platform;

/// <summary>
/// A running game world: its objects, assets, clocks, input, log, preferences and modules, and the
/// frame loop. One frame (<see cref="Step"/>) runs the <see cref="FramePhase"/> phases in order: start
/// hooks of newly active components; the physics steps due (physics-step hooks, then the modules' step,
/// contacts); input sampling and the modules' before-update work (the user interface routes the
/// pointer); every-frame hooks in execution order, then routines, delayed calls and the modules'
/// after-update work (animators, tweens); late hooks, the camera brain and drawing; end-of-frame waits
/// and destruction. Modules run in each phase in <see cref="ModuleOrder"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Asset> _assets = [];
    private readonly List<SceneObject> _templates = [];
    private readonly List<Component> _startQueue = [];
    private readonly HookList _fixedUpdates = new();
    private readonly HookList _updates = new();
    private readonly HookList _lateUpdates = new();
    private readonly List<EngineObject> _destroyQueue = [];
    // Hooks may change an object's components and children while a walk goes over them: each walk copies
    // the list it is about to go over onto this one stack and drops only its own stretch afterwards, so
    // walks nested inside hooks work above it and nothing is allocated per object.
    private readonly List<EngineObject> _walkStack = [];
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = [];
    // Replaced, never changed in place: a module added during a phase (a tween started by a click)
    // must not disturb the loop over the modules that is running.
    private List<WorldModule> _modules = [];
    private readonly Dictionary<Type, WorldModule> _modulesByType = [];
    private long _nextSequence;
    private int _activating;
    private bool _disposed;
    private string? _contentDir;
    private readonly FileStream? _dataLock;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new EngineLog { ToConsole = options.LogToConsole, DeveloperLinesToConsole = options.LogDeveloperLinesToConsole };
        if (options.DataDir is not null)
        {
            // A second game on the same folder reads it and writes nothing: neither would know the other's saves.
            _dataLock = DataFolder.TryLock(options.DataDir, out var busy);
            if (_dataLock is not null)
                Log.OpenFile(DataFolder.LogFile(options.DataDir));
            else
                Log.Warning(busy + ".");
        }
        Random = new RandomSource(options.Seed);
        Flags = options.Flags;
        Input = new InputState { Source = options.Input };
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Preferences = new PreferencesStore(options.DataDir is null ? null : DataFolder.PreferencesFile(options.DataDir), Log,
            () => Clock.RealTime, readOnly: options.DataDir is not null && _dataLock is null);
        Routines = new RoutineRunner(this);
        MakeCurrent();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world running on this thread, or null.</summary>
    public static World? CurrentOrNull => _current;

    public WorldOptions Options { get; }

    /// <summary>What the command line asked for (<see cref="WorldOptions.Launch"/>).</summary>
    public LaunchOptions Launch => Options.Launch;

    /// <summary>
    /// The full path of the content folder (<see cref="WorldOptions.ContentDir"/>): everything the world reads from
    /// content (shaders, textures, sounds, fonts) is found under it, and nowhere else.
    /// </summary>
    public string ContentDir => _contentDir ??= Path.GetFullPath(Options.ContentDir ?? Content.ContentFolder.Locate()
        ?? throw new InvalidOperationException("The world has no content folder: none was given and none was found."));

    /// <summary>The lines the program prints when the run ends.</summary>
    public RunSummary RunSummary { get; } = new();
    public Clock Clock { get; } = new();
    public EngineLog Log { get; }
    public RandomSource Random { get; }
    public BuildFlags Flags { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PreferencesStore Preferences { get; }

    /// <summary>True when this world holds its data folder (<see cref="DataFolder.TryLock"/>); a second game on the folder writes nothing there.</summary>
    public bool HoldsDataDir => _dataLock is not null;
    public RoutineRunner Routines { get; }

    /// <summary>True once game code asked the program to quit; the host loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The program's exit code game code asked for (0 unless it quit on a fault of the player's input, such as a level that does not exist).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host loop to end after this frame, with the program ending on <paramref name="exitCode"/>.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>The live root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The loaded assets.</summary>
    public IReadOnlyList<Asset> Assets => _assets;

    /// <summary>The registered templates (object trees that are not in the scene).</summary>
    public IReadOnlyList<SceneObject> Templates => _templates;

    /// <summary>How many components this world has created so far; a frame that changes it created objects.</summary>
    public long CreatedComponentCount => _nextSequence;

    /// <summary>Makes this the world that game code on this thread reaches through the static facades.</summary>
    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        if (_disposed)
            return;
        Quit();
        foreach (var m in _modules)
            m.Dispose();
        _disposed = true;
        Log.Dispose();
        _dataLock?.Dispose();
        if (ReferenceEquals(_current, this))
            _current = null;
    }
}
