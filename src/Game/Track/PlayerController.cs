using System.Numerics;
using Platform;
using Varnel.TrackBuilder;

/// <summary>
/// Drives the camera rig: while <see cref="canMove"/> is true it advances <see cref="trackFollow"/> by
/// <see cref="moveSpeed"/> × frame time, and on reaching the end of the track it stops and raises
/// <see cref="onReachEnding"/> once.
/// </summary>
public class PlayerController : Component
{
    /// <summary>Speed in world units per second; read every frame.</summary>
    public SharedValue<float>? moveSpeed;

    /// <summary>Movement switch; read every frame, written false on arrival.</summary>
    public SharedValue<bool>? canMove;

    /// <summary>The level's ending object; kept for the authored wiring.</summary>
    public SharedValue<SceneObject>? ending;

    /// <summary>A probe transform of the rig; kept for the authored wiring.</summary>
    public Transform? probe;

    /// <summary>Raised when the end of the track is reached.</summary>
    public EventChannel? onReachEnding;

    /// <summary>The follower that moves the rig.</summary>
    public TrackFollow? trackFollow;

    private Vector3 startingPos;
    private Quaternion startingRot = Quaternion.Identity;

    protected override void Awake()
    {
        // The rig's pose is that of this object's parent; a rig without one has no pose to restore.
        var parent = Transform.Parent;
        if (parent is null)
            return;
        startingPos = parent.Position;
        startingRot = parent.Rotation;
    }

    protected override void Update()
    {
        if (!canMove!.Value)
            return;
        trackFollow!.Move(moveSpeed!.Value * Time.DeltaTime);
        if (trackFollow.HasReachedEnd)
        {
            canMove.Value = false;
            onReachEnding!.Raise();
        }
    }

    /// <summary>Moves the parent back to the pose it had at creation; the follower keeps its distance.</summary>
    public void Init() => Transform.Parent?.SetPositionAndRotation(startingPos, startingRot);

    /// <summary>Allows movement.</summary>
    [Wired]
    public void StartMoving() => canMove!.Value = true;

    /// <summary>Stops movement.</summary>
    public void StopMoving() => canMove!.Value = false;

    /// <summary>Raises <see cref="onReachEnding"/>.</summary>
    public void ReachedEnding() => onReachEnding!.Raise();
}
