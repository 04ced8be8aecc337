using System.Collections;

namespace Platform;

/// <summary>
/// A behaviour attached to a scene object. The world calls its hooks in this order:
/// <see cref="Awake"/> when it is created (or when its object first becomes active), <see cref="OnEnable"/>
/// whenever it becomes active and enabled, <see cref="Start"/> once on the first frame it is active,
/// then every frame <see cref="FixedUpdate"/> for each physics step due, <see cref="Update"/>, and
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being active and enabled, and
/// <see cref="OnDestroy"/> when it is destroyed. Contact and trigger hooks follow each physics step.
/// <see cref="OnValidate"/> runs after authored values are loaded or edited. Only hooks a type
/// overrides are called; a hook that throws is logged with the object's name and skipped.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    [SerializeField] private bool enabled = true;

    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;

    // Routines and delayed calls of this component still in the runner's lists: with none, stopping or
    // cancelling them on a destroyed component need not search the lists.
    internal int RunnerRoutines;
    internal int RunnerCalls;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set
        {
            if (_sceneObject is not null)
                _sceneObject.Name = value;
        }
    }

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The world this component lives in, or null on a template.</summary>
    public World? World => _sceneObject?.World;

    /// <summary>Whether the component wants to run; it runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            World?.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    // --- life-cycle hooks, in the order they run ---
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs after authored values were loaded or edited.</summary>
    protected internal virtual void OnValidate() { }

    /// <summary>
    /// Runs before the authored fields are copied (instantiation) or saved, for a component that keeps a
    /// value in another form while it runs (a label's text set from characters) and writes it back here.
    /// </summary>
    internal virtual void OnBeforeFieldsRead() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // --- searches ---
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // --- routines and delayed calls ---

    /// <summary>
    /// Starts a frame-stepped routine hosted by this component. It runs up to its first wait before
    /// this call returns. Returns null (with an error logged) when the object is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => RequireWorld().Routines.Start(this, routine);

    /// <summary>Stops a routine silently; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine) => World?.Routines.Stop(routine);

    /// <summary>Stops every routine this component hosts.</summary>
    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Calls the public or private parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => RequireWorld().Routines.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> and then every <paramref name="repeatRate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => RequireWorld().Routines.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels pending delayed calls of this component (of one operation, or all when null).</summary>
    public void CancelInvoke(string? methodName = null) => World?.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string? methodName = null) => World?.Routines.IsInvoking(this, methodName) ?? false;

    internal void Attach(SceneObject sceneObject) => _sceneObject = sceneObject;

    internal bool EnabledField
    {
        get => enabled;
        set => enabled = value;
    }

    private World RequireWorld()
        => World ?? throw new InvalidOperationException($"'{Name}' is not in a running world.");
}
