/// <summary>
/// Trails a target with exactly one frame of delay: in each frame its object takes the pose the
/// target had after the previous frame's updates (composed with the object's own local rotation as it
/// was on its first frame). It detaches from its parent on its first frame, removes its object once
/// the target is gone, and without a target disables itself. Runs after the other components.
/// </summary>
[ExecutionOrder(1000)]
public class FollowLastFramesAfterUpdate : Component
{
    public Transform? target;

    [NonSerialized] public Quaternion rotationOffset = Quaternion.Identity;
    [NonSerialized] public Vector3 lastFramePos;
    [NonSerialized] public Quaternion lastFrameRot = Quaternion.Identity;
    private bool _recorded;

    protected override void Start()
    {
        if (!target.IsAlive())
        {
            Enabled = false;
            return;
        }
        rotationOffset = Transform.LocalRotation;
        Transform.SetParent(null, worldPositionStays: true);
    }

    protected override void Update()
    {
        if (!_recorded)
            return;
        Transform.Position = lastFramePos;
        Transform.Rotation = lastFrameRot * rotationOffset;
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }
        lastFramePos = target.Position;
        lastFrameRot = target.Rotation;
        _recorded = true;
    }
}
