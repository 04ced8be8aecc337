/// <summary>After every frame's updates, turns its object to face the target object, then by <see cref="postRotation"/>; without a target it keeps its rotation.</summary>
public class LookAtTargetObject : Component
{
    public ValueRef<SceneObject?>? target;
    public Vector3 worldUp = Vector3.UnitY;
    public Vector3 postRotation;

    protected override void LateUpdate()
    {
        if (target?.Value is not { } goal || !goal.IsAlive())
            return;
        if (worldUp == Vector3.Zero)
            worldUp = Vector3.UnitY;
        Transform.LookAt(goal.Transform.Position, worldUp);
        Transform.Rotation *= Rotation.Euler(postRotation);
    }
}
