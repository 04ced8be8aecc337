using System.Numerics;

namespace Platform;

/// <summary>
/// A view the <see cref="CameraBrain"/> can take: the live one is the enabled virtual camera with
/// the highest <see cref="Priority"/> (among equals, the one enabled last). With a
/// <see cref="Follow"/> target it places itself at the target plus <see cref="FollowOffset"/> (in the
/// target's axes when <see cref="OffsetInTargetSpace"/>, else in world axes); with a
/// <see cref="LookAt"/> target it turns to face it. Without targets it keeps its own transform's pose.
/// Its <see cref="Noise"/> stage shakes the view without moving the transform.
/// </summary>
public sealed class VirtualCamera : Component
{
    [SerializeField] private int priority = 10;
    [SerializeField] private Transform? follow;
    [SerializeField] private Transform? lookAt;
    [SerializeField] private Vector3 followOffset = new(0f, 0f, -10f);
    [SerializeField] private bool offsetInTargetSpace = true;
    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private NoiseStage noise = new();

    private VirtualCameraSystem? _system;

    /// <summary>Higher priorities win the brain.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    public bool OffsetInTargetSpace
    {
        get => offsetInTargetSpace;
        set => offsetInTargetSpace = value;
    }

    /// <summary>Vertical field of view in degrees given to the camera while this view is live.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    /// <summary>The noise stage (amplitude and frequency gains).</summary>
    public NoiseStage Noise => noise ??= new NoiseStage();

    /// <summary>When this camera was last enabled, for breaking priority ties.</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>True while the brain shows this camera (alone or as the end of a blend).</summary>
    public bool IsLive => _system?.IsLive(this) ?? false;

    protected internal override void OnEnable()
    {
        _system = World!.GetModule<VirtualCameraSystem>();
        ActivationStamp = _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Places the transform from the targets and returns the view, with noise advanced by <paramref name="deltaTime"/>.</summary>
    internal CameraState ComputeState(float deltaTime)
    {
        var t = Transform;
        if (follow is { IsDestroyed: false } f)
            t.Position = f.Position + (offsetInTargetSpace ? Vector3.Transform(followOffset, f.Rotation) : followOffset);
        if (lookAt is { IsDestroyed: false } l)
        {
            var to = l.Position - t.Position;
            if (to.LengthSquared() > 1e-12f)
                t.Rotation = Rotation.LookRotation(to, Vector3.UnitY);
        }
        else if (follow is { IsDestroyed: false } target && offsetInTargetSpace)
            t.Rotation = target.Rotation;
        var state = new CameraState { Position = t.Position, Rotation = t.Rotation, FieldOfView = fieldOfView };
        var n = Noise;
        n.Advance(deltaTime);
        n.Apply(ref state, (int)(Sequence & 0xFFFF));
        return state;
    }
}
