/// <summary>Invokes authored handlers at five moments of its life: creation, enabling, the first frame, disabling and destruction.</summary>
public class EngineMessageCallbacks : Component
{
    public AuthoredEvent CreatedCallback = new();
    public AuthoredEvent EnabledCallback = new();
    public AuthoredEvent FirstFrameCallback = new();
    public AuthoredEvent DisabledCallback = new();
    public AuthoredEvent DestroyedCallback = new();

    protected override void Awake() => CreatedCallback?.Invoke();

    protected override void OnEnable() => EnabledCallback?.Invoke();

    protected override void Start() => FirstFrameCallback?.Invoke();

    protected override void OnDisable() => DisabledCallback?.Invoke();

    protected override void OnDestroy() => DestroyedCallback?.Invoke();
}
