/// <summary>Keeps its object's world rotation at the one it had when created.</summary>
public class LockRotation : Component
{
    [NonSerialized] public Quaternion initialRotation = Quaternion.Identity;

    protected override void Awake() => initialRotation = Transform.Rotation;

    protected override void Update() => Transform.Rotation = initialRotation;
}
