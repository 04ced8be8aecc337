namespace Platform;

/// <summary>
/// Sits on the main camera and drives it from the virtual cameras after the late hooks of every
/// frame: it shows the live virtual camera and, when another one becomes live, blends from the view
/// it had to the new one over <see cref="DefaultBlend"/>. <see cref="IsBlending"/> is true from the
/// frame a blend starts until the frame it ends. Blends and noise run on game time unless
/// <see cref="IgnoreTimeScale"/> is set. The <see cref="Camera"/> on the same object gets the view's
/// field of view, unless game code set the camera's <see cref="Camera.FieldOfView"/>: a lens set on
/// purpose stays in effect (the brain then moves and turns the camera only) until
/// <see cref="Camera.ResetFieldOfView"/>. Authored camera values do not count as set from code.
/// </summary>
public sealed class CameraBrain : Component
{
    [SerializeField] private CameraBlend defaultBlend = CameraBlend.Default;
    [SerializeField] private bool ignoreTimeScale;

    private VirtualCameraSystem? _system;
    private Camera? _camera;
    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraState _fromState;
    private CameraBlend _blend;
    private float _blendTime;
    private bool _blending;
    private CameraState _output;

    public CameraBlend DefaultBlend
    {
        get => defaultBlend;
        set => defaultBlend = value;
    }

    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    /// <summary>True while the camera moves from one virtual camera's view to another's.</summary>
    public bool IsBlending => _blending;

    /// <summary>The virtual camera shown (the target of a running blend), or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    /// <summary>How far the running blend has come (0 to 1); 1 when none runs.</summary>
    public float BlendProgress => _blending && _blend.Time > 0f ? Mathf.Clamp01(_blendTime / _blend.Time) : 1f;

    /// <summary>The view given to the camera in the last frame.</summary>
    public CameraState Output => _output;

    protected internal override void OnEnable()
    {
        _system = World!.GetModule<VirtualCameraSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Chooses the live camera, advances a running blend and poses the camera.</summary>
    internal void UpdateBrain(VirtualCamera? best, float gameDelta, float realDelta)
    {
        var dt = ignoreTimeScale ? realDelta : gameDelta;
        var switched = !ReferenceEquals(best, _live);
        if (switched)
            Switch(best);
        if (_live is null)
            return;

        var target = _live.ComputeState(dt);
        if (_blending)
        {
            // A blend shows its start on the frame it begins and moves from the next one.
            if (!switched)
                _blendTime += dt;
            // The old view keeps moving while its camera is still enabled; otherwise it stays as last seen.
            if (_from is { IsActiveAndEnabled: true } from && !ReferenceEquals(from, _live))
                _fromState = from.ComputeState(dt);
            else
                _from = null;
            if (_blendTime >= _blend.Time - 1e-5f)
            {
                _blending = false;
                _from = null;
                _output = target;
            }
            else
                _output = CameraState.Lerp(_fromState, target, _blend.Weight(_blendTime / _blend.Time));
        }
        else
            _output = target;
        Apply(_output);
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _live;
        _live = next;
        if (next is null)
        {
            _blending = false;
            _from = null;
            return;
        }
        if (previous is null || defaultBlend.IsCut)
        {
            _blending = false;
            _from = null;
            return;
        }
        // A new blend starts from what the camera shows now, so interrupting a blend does not jump.
        _fromState = _output;
        _from = _blending ? null : previous;
        _blend = defaultBlend;
        _blendTime = 0f;
        _blending = true;
    }

    private void Apply(in CameraState state)
    {
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (_camera is null || _camera.IsDestroyed)
            _camera = GetComponent<Camera>();
        if (_camera is not null)
            _camera.ApplyLens(state.FieldOfView);
    }
}
