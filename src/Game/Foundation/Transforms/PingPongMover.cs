/// <summary>
/// Bobs its object along the world y axis: the curve's input runs from 0 to 1 and back at
/// <see cref="speed"/> per second of game time since the object was created, and the curve's output
/// times <see cref="magnitude"/> is the height above (or, reversed, below) where it started.
/// </summary>
public class PingPongMover : Component
{
    public float speed = 1f;
    public float magnitude = 0.5f;
    public bool isReverse;
    public bool randomReverse;
    public AnimationCurve easeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public Vector3 lastPos;
    private float _startTime;

    protected override void Awake()
    {
        startPos = lastPos = Transform.Position;
        _startTime = Time.GameTime;
        if (randomReverse)
            isReverse = Random.Value > 0.5f;
    }

    protected override void Update()
    {
        var phase = Mathf.PingPong((Time.GameTime - _startTime) * speed, 1f);
        var offset = easeCurve.Evaluate(phase) * magnitude;
        lastPos = new Vector3(startPos.X, startPos.Y + (isReverse ? -offset : offset), startPos.Z);
        Transform.Position = lastPos;
    }
}
