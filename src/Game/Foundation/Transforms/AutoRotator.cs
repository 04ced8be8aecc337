/// <summary>Spins its object at <see cref="Speed"/> degrees per second of game time about its own x, y and z axes.</summary>
public class AutoRotator : Component
{
    public Vector3 Speed;

    protected override void Update() => Transform.Rotation *= Rotation.Euler(Speed * Time.DeltaTime);
}
