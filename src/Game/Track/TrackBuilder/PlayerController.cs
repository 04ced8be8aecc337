using Platform;

namespace Varnel.TrackBuilder;

/// <summary>A minimal mover: advances the <see cref="TrackFollow"/> on the same object by <see cref="Speed"/> every frame.</summary>
public class PlayerController : Component
{
    /// <summary>Speed in world units per second.</summary>
    public float Speed = 3f;

    private TrackFollow? _follow;

    protected override void Start() => _follow = GetComponent<TrackFollow>();

    protected override void Update() => _follow?.Move(Speed * Time.DeltaTime);
}
