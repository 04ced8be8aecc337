using System.Numerics;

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
public sealed class World : IDisposable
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

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new EngineLog { ToConsole = options.LogToConsole, DeveloperLinesToConsole = options.LogDeveloperLinesToConsole };
        if (options.DataDir is not null)
            Log.OpenFile(DataFolder.LogFile(options.DataDir));
        Random = new RandomSource(options.Seed);
        Flags = options.Flags;
        Input = new InputState { Source = options.Input };
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Preferences = new PreferencesStore(options.DataDir is null ? null : DataFolder.PreferencesFile(options.DataDir), Log);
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

    /// <summary>The full path of the content folder (<see cref="WorldOptions.ContentDir"/>).</summary>
    public string ContentDir => _contentDir ??= Path.GetFullPath(Options.ContentDir
        ?? Content.ContentFolder.Locate() ?? Path.GetDirectoryName(ShaderLibrary.DefaultDirectory()) ?? "content");

    /// <summary>The lines the program prints when the run ends.</summary>
    public RunSummary RunSummary { get; } = new();
    public Clock Clock { get; } = new();
    public EngineLog Log { get; }
    public RandomSource Random { get; }
    public BuildFlags Flags { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PreferencesStore Preferences { get; }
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

    // ---------------------------------------------------------------- modules

    /// <summary>The module of type <typeparamref name="T"/>, created and attached on first use.</summary>
    public T GetModule<T>() where T : WorldModule, new()
    {
        if (_modulesByType.TryGetValue(typeof(T), out var m))
            return (T)m;
        var module = new T();
        AddModule(module);
        return module;
    }

    /// <summary>The module of type <typeparamref name="T"/> if one was attached.</summary>
    public T? FindModule<T>() where T : WorldModule
    {
        foreach (var m in _modules)
        {
            if (m is T t)
                return t;
        }
        return null;
    }

    /// <summary>Attaches a module made elsewhere (a backend's renderer, say).</summary>
    public void AddModule(WorldModule module)
    {
        module.World = this;
        _modulesByType[module.GetType()] = module;
        // A new list, so a phase looping over the old one is undisturbed; equal orders keep the order of adding.
        var modules = new List<WorldModule>(_modules);
        var index = modules.FindLastIndex(m => m.Order <= module.Order) + 1;
        modules.Insert(index, module);
        _modules = modules;
        module.OnAttached();
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates a live empty object (under <paramref name="parent"/> when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>
    /// Makes a detached object tree live (as a root, or under <paramref name="parent"/> keeping its local
    /// pose). Creation and enable hooks run for its active objects, depth first in component order.
    /// </summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.World is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a world.");
        if (root.Transform.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' is not the root of its tree.");
        if (root.IsDestroyed)
            throw new InvalidOperationException($"'{root.Name}' was destroyed.");
        _templates.Remove(root);
        Adopt(root);
        if (parent is null)
            _roots.Add(root);
        else
        {
            if (!ReferenceEquals(parent.SceneObject.World, this))
                throw new InvalidOperationException($"The parent '{parent.Name}' is not in this world.");
            root.Transform.SetParentRaw(parent);
        }
        if (root.ActiveInHierarchy)
            Activate(root);
        return root;
    }

    /// <summary>
    /// Makes several detached root trees live together: all of them join the world first, then the
    /// creation and enable hooks run tree by tree. A creation hook in the first tree can so find an
    /// object of the last one (the main camera, say).
    /// </summary>
    public void AddRoots(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.World is not null)
                throw new InvalidOperationException($"'{root.Name}' is already in a world.");
            if (root.Transform.Parent is not null)
                throw new InvalidOperationException($"'{root.Name}' is not the root of its tree.");
            if (root.IsDestroyed)
                throw new InvalidOperationException($"'{root.Name}' was destroyed.");
        }
        foreach (var root in roots)
        {
            _templates.Remove(root);
            Adopt(root);
            _roots.Add(root);
        }
        // One activation for all of them: the later trees' cameras count as pending while the first trees' hooks run.
        _activating++;
        try
        {
            foreach (var root in roots)
            {
                if (root.ActiveInHierarchy && !root.IsDestroyed && ReferenceEquals(root.World, this))
                    ActivateTree(root);
            }
        }
        finally
        {
            _activating--;
        }
    }

    /// <summary>Registers a template so that searches over all objects and the content tools can see it.</summary>
    public void AddTemplate(SceneObject template)
    {
        if (template.World is not null)
            throw new InvalidOperationException($"'{template.Name}' is live; templates are detached trees.");
        if (!_templates.Contains(template))
            _templates.Add(template);
    }

    /// <summary>Registers a loaded asset.</summary>
    public void AddAsset(Asset asset)
    {
        if (!_assets.Contains(asset))
            _assets.Add(asset);
    }

    /// <summary>The loaded asset of type <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public T? FindAsset<T>(string name) where T : Asset
    {
        foreach (var a in _assets)
        {
            if (a is T t && a.Name == name && !a.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>A live object by path from a root, like "Canvas/Pause/Button".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed)
                continue;
            if (slash < 0)
                return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null)
                return t.SceneObject;
        }
        return null;
    }

    // ---------------------------------------------------------------- instantiate and destroy

    /// <summary>
    /// Copies a template, a live object or the object of a component into this world. References inside
    /// the copied tree point to the copies; references to assets and outside objects stay. Returns the
    /// copy of <paramref name="original"/> (for a component, the matching component of the copy).
    /// </summary>
    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate '{original.Name}': it was destroyed.", nameof(original));
        if (original is Asset asset)
            return (T)(EngineObject)ObjectCopier.CloneAsset(asset);
        var source = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var map = ObjectCopier.RentMap();
        try
        {
            var copy = ObjectCopier.CopyTree(source, map);
            copy.Name = source.Name + "(Clone)";
            if (parent is not null && !ReferenceEquals(parent.SceneObject.World, this))
                throw new ArgumentException($"The parent '{parent.Name}' is not in this world.", nameof(parent));
            var t = copy.Transform;
            if (parent is null && source.Transform.Parent is not null)
            {
                // A copy of a child object becomes a root where the original stands.
                t.LocalPosition = source.Transform.Position;
                t.LocalRotation = source.Transform.Rotation;
                t.LocalScale = source.Transform.LossyScale;
            }
            if (position is { } p)
                t.LocalPosition = parent is null ? p : parent.InverseTransformPoint(p);
            if (rotation is { } r)
                t.LocalRotation = parent is null ? r : Quaternion.Inverse(parent.Rotation) * r;
            Add(copy, parent);
            return (T)map[original];
        }
        finally
        {
            ObjectCopier.ReturnMap(map);
        }
    }

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || _destroyQueue.Contains(obj))
            return;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object or component once <paramref name="delay"/> game seconds have passed (at a frame's end).</summary>
    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }
        _delayedDestroys.Add((obj, Clock.GameTime + delay));
    }

    /// <summary>Destroys an object, component or asset at once: disable and destroy hooks run now.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { IsDestroyed: true }:
                return;
            case Asset a:
                a.IsDestroyed = true;
                _assets.Remove(a);
                return;
            case Transform t:
                DestroyTree(t.SceneObject);
                return;
            case Component c:
                DestroyComponent(c);
                return;
            case SceneObject o:
                DestroyTree(o);
                return;
        }
    }

    /// <summary>Marks the root of <paramref name="obj"/>'s tree to survive <see cref="UnloadScene"/>.</summary>
    public void KeepAlive(EngineObject obj)
    {
        var o = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (o is null)
            return;
        var root = o.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, o))
            Log.DeveloperWarning($"Keep-alive applies to root objects; '{root.Name}' is kept alive for '{o.Name}'.");
        root.IsKeptAlive = true;
    }

    /// <summary>Destroys every root object that is not kept alive (a level or scene change).</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsKeptAlive)
                DestroyImmediate(root);
        }
    }

    /// <summary>Tells every component the application is quitting, then destroys every object.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        foreach (var root in _roots.ToArray())
            VisitComponents(root, static (w, c) => w.Call(c, Hooks.OnApplicationQuit));
        foreach (var root in _roots.ToArray())
            DestroyImmediate(root);
        Preferences.Save();
    }

    // ---------------------------------------------------------------- searches

    /// <summary>The first component of type <typeparamref name="T"/> on an active live object, depth first from the roots.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every loaded object of type <typeparamref name="T"/>: components of live objects (active or not) and templates, and assets.</summary>
    public List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var list = FindObjectsOfType<T>(true);
        foreach (var t in _templates)
            list.AddRange(t.GetComponentsInChildren<T>(true));
        foreach (var a in _assets)
        {
            if (a is T t && !a.IsDestroyed)
                list.Add(t);
        }
        return list;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Told as each phase of a frame begins (module null) and before each module's part in a module
    /// phase; for tools and tests that follow the frame. Null (the default) costs nothing.
    /// </summary>
    public Action<FramePhase, WorldModule?>? PhaseTrace { get; set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> real seconds, phase by phase (<see cref="FramePhase"/>).</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Clock.BeginFrame(deltaTime);

        Enter(FramePhase.Starts);
        RunStarts();

        var steps = Clock.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Enter(FramePhase.FixedUpdate);
            RunHooks(_fixedUpdates, Hooks.FixedUpdate);
            RunModules(FramePhase.PhysicsStep, Clock.FixedDeltaTime);
            Clock.InFixedStep = false;
            Clock.AdvanceFixedTime();
        }

        Enter(FramePhase.InputSample);
        Input.Sample();
        RunModules(FramePhase.BeforeUpdate, 0f);

        Enter(FramePhase.Update);
        RunHooks(_updates, Hooks.Update);
        Enter(FramePhase.Routines);
        Routines.ResumeFrame();
        RunModules(FramePhase.AfterUpdate, 0f);

        Enter(FramePhase.LateUpdate);
        RunHooks(_lateUpdates, Hooks.LateUpdate);
        RunModules(FramePhase.AfterLateUpdate, 0f);
        RunModules(FramePhase.Draw, 0f);

        Enter(FramePhase.EndOfFrameRoutines);
        Routines.ResumeEndOfFrame();
        Enter(FramePhase.Destroys);
        RunDestroys();
        RunModules(FramePhase.EndOfFrame, 0f);
        Preferences.Save();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Quit();
        foreach (var m in _modules)
            m.Dispose();
        _disposed = true;
        Log.Dispose();
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    // ---------------------------------------------------------------- life cycle (called by objects)

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = _nextSequence++;
        if (c.SceneObject.ActiveInHierarchy)
            ActivateComponent(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.Awoken || c.IsDestroyed)
            return;
        var should = c.EnabledField && c.SceneObject.ActiveInHierarchy;
        if (should && !c.EnabledCalled)
            Enable(c);
        else if (!should && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, Hooks.OnDisable);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool wasActive)
    {
        var now = o.ActiveInHierarchy;
        if (now == wasActive)
            return;
        if (now)
            Activate(o);
        else
            Deactivate(o);
    }

    internal void OnParentChanged(SceneObject o, Transform? oldParent, bool wasActive)
    {
        if (oldParent is null)
            _roots.Remove(o);
        if (o.Transform.Parent is null)
            _roots.Add(o);
        OnActiveChanged(o, wasActive);
    }

    internal void OnLayerChanged(SceneObject o)
    {
        foreach (var m in _modules)
            m.OnLayerChanged(o);
    }

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---------------------------------------------------------------- internals

    private void Adopt(SceneObject o)
    {
        o.World = this;
        foreach (var c in o.ComponentList)
            c.Sequence = _nextSequence++;
        foreach (var child in o.Transform.Children)
            Adopt(child.SceneObject);
    }

    /// <summary>True while creation and enable hooks of objects joining the world run (some of their cameras may not be enabled yet).</summary>
    internal bool IsActivating => _activating > 0;

    private void Activate(SceneObject o)
    {
        _activating++;
        try
        {
            ActivateTree(o);
        }
        finally
        {
            _activating--;
        }
    }

    private void ActivateTree(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!o.ActiveInHierarchy)
                return; // a hook deactivated the object again
            ActivateComponent(components[i]);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
                ActivateTree(child);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Hooks.Awake);
        }
        if (!c.IsDestroyed && c.EnabledField && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy)
            Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        Call(c, Hooks.OnEnable);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(SceneObject o)
    {
        Routines.StopAllOn(o);
        var from = PushComponents(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var c = (Component)_walkStack[i];
                if (c.EnabledCalled && !c.IsDestroyed)
                {
                    c.EnabledCalled = false;
                    Call(c, Hooks.OnDisable);
                }
            }
        }
        finally
        {
            PopTo(from);
        }
        from = PushChildren(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var child = (SceneObject)_walkStack[i];
                if (child.ActiveSelf)
                    Deactivate(child);
            }
        }
        finally
        {
            PopTo(from);
        }
    }

    private int PushComponents(SceneObject o)
    {
        var from = _walkStack.Count;
        foreach (var c in o.ComponentList)
            _walkStack.Add(c);
        return from;
    }

    private int PushChildren(SceneObject o)
    {
        var from = _walkStack.Count;
        foreach (var child in o.Transform.Children)
            _walkStack.Add(child.SceneObject);
        return from;
    }

    private void PopTo(int from) => _walkStack.RemoveRange(from, _walkStack.Count - from);

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Call(c, Hooks.Start);
            var info = c.TypeInfo;
            if (info.Has(Hooks.FixedUpdate))
                _fixedUpdates.Add(c);
            if (info.Has(Hooks.Update))
                _updates.Add(c);
            if (info.Has(Hooks.LateUpdate))
                _lateUpdates.Add(c);
        }
        _startQueue.Clear();
    }

    private void RunHooks(HookList list, Hooks hook)
    {
        list.BeginIteration();
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsActiveAndEnabled)
                Call(c, hook);
        }
        list.EndIteration();
    }

    private void RunDestroys()
    {
        var now = Clock.GameTime + Clock.DueSlack;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= _delayedDestroys[i].At)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy hooks may queue more destruction; those go in the same frame.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        if (o.World is null)
        {
            MarkDestroyed(o);
            _templates.Remove(o);
            return;
        }
        if (o.ActiveInHierarchy)
            Deactivate(o);
        CallDestroyHooks(o);
        var parent = o.Transform.Parent;
        if (parent is null)
            _roots.Remove(o);
        else
            parent.Children.Remove(o.Transform);
        MarkDestroyed(o);
    }

    private void CallDestroyHooks(SceneObject o) => VisitComponents(o, static (w, c) =>
    {
        if (c.Awoken)
            w.Call(c, Hooks.OnDestroy);
    });

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            if (o.World is not null)
            {
                Routines.StopAll(c);
                Routines.CancelInvoke(c, null);
            }
            c.IsDestroyed = true;
        }
        _fixedUpdates.MarkDirty();
        _updates.MarkDirty();
        _lateUpdates.MarkDirty();
        foreach (var child in o.Transform.Children)
            MarkDestroyed(child.SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.SceneObject.World is null)
        {
            c.IsDestroyed = true;
            c.SceneObject.RemoveComponent(c);
            return;
        }
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, Hooks.OnDisable);
        }
        if (c.Awoken)
            Call(c, Hooks.OnDestroy);
        Routines.StopAll(c);
        Routines.CancelInvoke(c, null);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
        _fixedUpdates.MarkDirty();
        _updates.MarkDirty();
        _lateUpdates.MarkDirty();
    }

    private void VisitComponents(SceneObject o, Action<World, Component> visit)
    {
        var from = PushComponents(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var c = (Component)_walkStack[i];
                if (!c.IsDestroyed)
                    visit(this, c);
            }
        }
        finally
        {
            PopTo(from);
        }
        from = PushChildren(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
                VisitComponents((SceneObject)_walkStack[i], visit);
        }
        finally
        {
            PopTo(from);
        }
    }

    /// <summary>Calls one hook if the component's type overrides it; a hook that throws is logged and skipped.</summary>
    internal void Call(Component c, Hooks hook)
    {
        if (!c.TypeInfo.Has(hook))
            return;
        try
        {
            switch (hook)
            {
                case Hooks.Awake: c.Awake(); break;
                case Hooks.OnEnable: c.OnEnable(); break;
                case Hooks.Start: c.Start(); break;
                case Hooks.FixedUpdate: c.FixedUpdate(); break;
                case Hooks.Update: c.Update(); break;
                case Hooks.LateUpdate: c.LateUpdate(); break;
                case Hooks.OnDisable: c.OnDisable(); break;
                case Hooks.OnDestroy: c.OnDestroy(); break;
                case Hooks.OnValidate: c.OnValidate(); break;
                case Hooks.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    /// <summary>Runs the authored-values hook of a component (the content loader and the editor call it).</summary>
    public void Validate(Component c) => Call(c, Hooks.OnValidate);

    private void Enter(FramePhase phase) => PhaseTrace?.Invoke(phase, null);

    private void RunModules(FramePhase phase, float dt)
    {
        Enter(phase);
        // The list in hand now: a module added during the phase joins from the next one.
        var modules = _modules;
        for (var i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            PhaseTrace?.Invoke(phase, m);
            try
            {
                switch (phase)
                {
                    case FramePhase.PhysicsStep: m.FixedStep(dt); break;
                    case FramePhase.BeforeUpdate: m.BeforeUpdate(); break;
                    case FramePhase.AfterUpdate: m.AfterUpdate(); break;
                    case FramePhase.AfterLateUpdate: m.AfterLateUpdate(); break;
                    case FramePhase.Draw: m.Draw(); break;
                    case FramePhase.EndOfFrame: m.EndOfFrame(); break;
                    default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a module phase");
                }
            }
            catch (Exception e)
            {
                Log.Error($"{m.GetType().Name} failed: {e}");
            }
        }
    }
}
