/*
 * Turns the lifecycle hooks a component receives into strings in a list, so tests can compare the
 * order of calls across several objects. AddTo parks the list and label in a static slot, and the
 * constructor that AddComponent runs takes them out, so hooks fired inside AddComponent already
 * reach the shared list. Awake, Start and Update log first and then run an optional callback.
 */
namespace Pinfall.Platform.Tests.Scene;

/// <summary>Records every hook it receives as "name:Hook" into a shared list.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Held per thread, so tests running in parallel cannot take each other's list.
    /// </summary>
    [ThreadStatic] private static (List<string> Log, string Label)? _next;

    public List<string> log = [];
    public string label = "";

    public Recorder()
    {
        if (_next is { } next)
        {
            log = next.Log;
            label = next.Label;
            // Cleared after use, or a later recorder made without AddTo would write into this
            // list.
            _next = null;
        }
    }

    /// <summary>Adds a recorder whose hooks, from the creation hook on, go to <paramref name="log"/>.</summary>
    public static Recorder AddTo(SceneObject obj, List<string> log, string label)
    {
        _next = (log, label);
        return obj.AddComponent<Recorder>();
    }

    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onStart;

    private void Add(string hook) => log.Add($"{label}:{hook}");

    protected internal override void Awake()
    {
        Add("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start()
    {
        Add("Start");
        onStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Add("FixedUpdate");

    protected internal override void Update()
    {
        Add("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
