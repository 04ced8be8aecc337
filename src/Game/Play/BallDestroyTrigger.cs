/// <summary>A volume that bursts every ball entering it (the course's end, pits); anything else passes.</summary>
public class BallDestroyTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.SceneObject.GetComponent<BallBehaviour>();
        if (ball.IsAlive())
            ball.Explode(0f);
    }
}
