using System.Globalization;

/// <summary>
/// A pair of multiplier gates side by side across the course. A ball entering either gate's volume is
/// multiplied: the gate shines and adds (multiplier − 1) copies of the ball next to it, each moving with
/// the ball's velocity and spin. Copies take the first free spot on rings around the ball, or fall back
/// to a row towards the gate's world side. A ball or copy is multiplied at most once by the same pair.
/// With a <see cref="ballCap"/>, copies beyond the live-ball cap are skipped.
/// </summary>
public class MultiplierGatesBehaviour : Component
{
    /// <summary>The callbacks of the left gate's volume.</summary>
    public Engine3DCollisionCallbacks? leftGateCollisionCallbacks;

    /// <summary>The callbacks of the right gate's volume.</summary>
    public Engine3DCollisionCallbacks? rightGateCollisionCallbacks;

    /// <summary>The label of the left gate ("x3").</summary>
    public TextLabel? txtMultiplierLeft;

    /// <summary>The label of the right gate.</summary>
    public TextLabel? txtMultiplierRight;

    /// <summary>Plays a gate's shine ("ShineBlue" left, "ShinePink" right).</summary>
    public Animator? GatesAnimator;

    /// <summary>The multiplier of the left gate; 0 and 1 make no copy.</summary>
    public uint leftGateMultiplier;

    /// <summary>The multiplier of the right gate.</summary>
    public uint rightGateMultiplier;

    /// <summary>The spacing unit of the placement search: rings are 2 × ring number × this apart from the ball.</summary>
    public float ballCloneOffset = 0.3f;

    /// <summary>The search tries rings 1, 2, … while the ring number is below this value.</summary>
    public float findAvailablePosMaxIter = 5f;

    /// <summary>The layer of the balls, for the occupancy test.</summary>
    public LayerMask ballLayer;

    /// <summary>The live-ball cap; copies that do not fit are skipped. The world's shared <see cref="BallCap"/> when there is one, whatever a level names.</summary>
    public BallCap? ballCap;

    /// <summary>Every ball multiplied by this pair and every copy it made; it only grows.</summary>
    [NonSerialized] public List<SceneObject> clonedBalls = [];

    /// <summary>The positions of the copies of the latest multiplication.</summary>
    [NonSerialized] public List<Vector3> posList = [];

    private readonly HashSet<SceneObject> _multiplied = new(ReferenceEqualityComparer.Instance);
    private Action<Collider>? _onLeftEntry;
    private Action<Collider>? _onRightEntry;

    protected override void Awake()
    {
        clonedBalls = [];
        _multiplied.Clear();
        ballCap = BallCap.Shared(World, ballCap);
        SetGateText();
    }

    protected override void OnEnable()
    {
        _onLeftEntry ??= MultiplyBallLeft;
        _onRightEntry ??= MultiplyBallRight;
        leftGateCollisionCallbacks!.TriggerEnterCallback += _onLeftEntry;
        rightGateCollisionCallbacks!.TriggerEnterCallback += _onRightEntry;
    }

    protected override void OnDisable()
    {
        if (leftGateCollisionCallbacks.IsAlive())
            leftGateCollisionCallbacks.TriggerEnterCallback -= _onLeftEntry;
        if (rightGateCollisionCallbacks.IsAlive())
            rightGateCollisionCallbacks.TriggerEnterCallback -= _onRightEntry;
    }

    protected override void OnValidate() => SetGateText();

    /// <summary>Multiplies the ball whose collider entered the left gate.</summary>
    public void MultiplyBallLeft(Collider ball) => MultiplyBall(ball, "ShineBlue", leftGateMultiplier, -Vector3.UnitX);

    /// <summary>Multiplies the ball whose collider entered the right gate.</summary>
    public void MultiplyBallRight(Collider ball) => MultiplyBall(ball, "ShinePink", rightGateMultiplier, Vector3.UnitX);

    /// <summary>
    /// Records <paramref name="ball"/> and makes copies k = 1, 2, … while k &lt; <paramref name="multipler"/>:
    /// each at the first free ring spot around the ball, or k × <see cref="ballCloneOffset"/> along
    /// <paramref name="dirOffset"/> when no spot is free, with the ball's rotation, velocity and spin.
    /// </summary>
    public void InstantiateBallClones(float multipler, Vector3 dirOffset, SceneObject ball)
    {
        Record(ball);
        posList.Clear();
        var body = ball.GetComponent<Rigidbody>();
        for (var k = 1; k < multipler; k++)
        {
            if (ballCap.IsAlive() && !ballCap.HasRoom)
                return;
            var origin = ball.Transform.Position;
            var offset = GetAvailableOffsetAroundPos(origin) ?? dirOffset * (k * ballCloneOffset);
            var position = origin + offset;
            posList.Add(position);
            var copy = Instantiate(ball, position, ball.Transform.Rotation);
            var copyBody = copy.GetComponent<Rigidbody>();
            if (body.IsAlive() && copyBody.IsAlive())
            {
                copyBody.Velocity = body.Velocity;
                copyBody.AngularVelocity = body.AngularVelocity;
            }
            Record(copy);
        }
    }

    /// <summary>
    /// The offset from <paramref name="originPos"/> to the first candidate on rings 1, 2, … (while the ring
    /// number is below <see cref="findAvailablePosMaxIter"/>) that no ball overlaps, or null when every
    /// candidate is taken. Ring r holds round(r / <see cref="ballCloneOffset"/>) candidates at radius
    /// 2 · r · <see cref="ballCloneOffset"/>, the first towards world +x, then turning towards +z.
    /// </summary>
    public Vector3? GetAvailableOffsetAroundPos(Vector3 originPos)
    {
        // A spacing or ring bound that is not a finite number gives rings of no step or no end: no search.
        if (!float.IsFinite(ballCloneOffset) || !float.IsFinite(findAvailablePosMaxIter))
            return null;
        var mask = 1 << EngineUtilities.LayerMaskToInt(ballLayer);
        var radius = 0.5f * ballCloneOffset;
        for (var r = 1; r < findAvailablePosMaxIter; r++)
        {
            var count = MathF.Round(r / ballCloneOffset, MidpointRounding.ToEven);
            if (!(count >= 1f) || !float.IsFinite(count))
                continue;
            var n = (int)count;
            for (var i = 0; i < n; i++)
            {
                var theta = 2f * MathF.PI * i / n;
                var candidate = new Vector3(2f * r * MathF.Cos(theta) * ballCloneOffset, 0f, 2f * r * MathF.Sin(theta) * ballCloneOffset);
                if (!Physics.CheckSphere(originPos + candidate, radius, mask))
                    return candidate;
            }
        }
        return null;
    }

    private void MultiplyBall(Collider collider, string shineTrigger, uint multiplier, Vector3 dirOffset)
    {
        var ball = collider.SceneObject;
        if (_multiplied.Contains(ball) || !IsBall(ball))
            return;
        GatesAnimator!.SetTrigger(shineTrigger);
        InstantiateBallClones(multiplier, dirOffset, ball);
    }

    private void Record(SceneObject ball)
    {
        if (_multiplied.Add(ball))
            clonedBalls.Add(ball);
    }

    private static bool IsBall(SceneObject candidate) => candidate.GetComponent<BallBehaviour>().IsAlive();

    private void SetGateText()
    {
        txtMultiplierLeft!.Text = Label(leftGateMultiplier);
        txtMultiplierRight!.Text = Label(rightGateMultiplier);
    }

    private static string Label(uint multiplier) => "x" + multiplier.ToString(CultureInfo.InvariantCulture);
}
