/*
 * Keeps the enabled virtual cameras and brains, which add and remove themselves through `Register`
 * and `Unregister` from their own enable and disable hooks. After the late hooks `AfterLateUpdate`
 * picks one `Best` camera and hands that same camera to each brain, with both scaled and unscaled
 * time steps; the brain does the blending. `IsLive` asks the brains, so it reflects what they
 * show, not who would win now.
 */
namespace Platform;

/// <summary>Runs the camera brains after the late hooks of every frame, choosing each one's live virtual camera.</summary>
public sealed class VirtualCameraSystem : WorldModule
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _stamp;

    public override int Order => ModuleOrder.CameraBrain;

    /// <summary>The enabled virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The enabled virtual camera that wins: the highest priority, then the one enabled last.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                // Of two cameras at priority 10 with stamps 3 and 5, the one with stamp 5 wins,
                // whatever their order in the list.
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                    best = c;
            }
            return best;
        }
    }

    protected internal override void AfterLateUpdate()
    {
        if (_brains.Count == 0)
            return;
        var best = Best;
        var clock = World.Clock;
        for (var i = 0; i < _brains.Count; i++)
            _brains[i].UpdateBrain(best, clock.DeltaTime, clock.UnscaledDeltaTime);
    }

    internal bool IsLive(VirtualCamera camera)
    {
        foreach (var b in _brains)
        {
            if (ReferenceEquals(b.ActiveVirtualCamera, camera))
                return true;
        }
        return false;
    }

    internal long Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
        // A camera already listed still gets a new, larger stamp.
        return ++_stamp;
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
            _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
