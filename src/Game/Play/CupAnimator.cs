/// <summary>
/// The trophy cup at the end of the course. Every frame its body bobs at its current height, its shine
/// faces the camera and spins. A win lifts the body to <see cref="FloatHeight"/>, sets it bobbing and
/// grows the shine over <see cref="AnimationSpeed"/> seconds; a loss swaps the whole cup for its pieces
/// and throws them outward and up from the cup's middle, tumbling. The authored wiring calls <see cref="ChangeStatus"/> on level win and fail.
/// </summary>
public class CupAnimator : Component
{
    /// <summary>The cup's visible body, moved up and down.</summary>
    public Transform? Mesh;

    /// <summary>The whole cup.</summary>
    public SceneObject? FullCup;

    /// <summary>The cup in pieces, each with a rigid body that stays kinematic until the cup breaks.</summary>
    public SceneObject? BrokenCup;

    /// <summary>The sparkle of the intact cup.</summary>
    public ParticleEffect? BlingParticle;

    /// <summary>The shine behind the cup, turned to face the camera.</summary>
    public Transform? Shine;

    /// <summary>The child of <see cref="Shine"/> named "Mesh", spun about its own z axis.</summary>
    public Transform? ShineMesh;

    /// <summary>Seconds the win animations take.</summary>
    public float AnimationSpeed;

    /// <summary>Bobbing amplitude after a win.</summary>
    public float FloatAmplitude;

    /// <summary>Height the body rises to after a win.</summary>
    public float FloatHeight;

    /// <summary>Angular rate of the bobbing, radians per second of game time.</summary>
    public float FloatSpeed;

    /// <summary>Uniform scale the shine grows to after a win.</summary>
    public float ShineSize;

    /// <summary>Spin of <see cref="ShineMesh"/>, degrees per second.</summary>
    public float ShineRotationSpeed;

    /// <summary>Speed the pieces are thrown out at when the cup breaks (units per second, outward from its middle).</summary>
    public float BreakSpeed;

    /// <summary>Upward speed given to every piece when the cup breaks.</summary>
    public float BreakUpSpeed;

    /// <summary>Spin of each piece about its outward axis when the cup breaks (radians per second).</summary>
    public float BreakSpin;

    private CupStatus _status = CupStatus.Idle;
    private float _amplitude;
    private float _height;

    /// <summary>The main camera, found at creation.</summary>
    [NonSerialized] public Camera? cam;

    /// <summary>The status shown now.</summary>
    public CupStatus Status => _status;

    /// <summary>The current bobbing amplitude.</summary>
    public float Amplitude => _amplitude;

    /// <summary>The current base height of the body.</summary>
    public float Height => _height;

    protected override void Awake() => cam = Camera.Main;

    protected override void OnValidate()
    {
        if (Shine.IsAlive())
            ShineMesh = Shine.Find("Mesh");
    }

    protected override void Update()
    {
        Mesh!.LocalPosition = Vector3.UnitY * (_height + _amplitude * MathF.Sin(Time.GameTime * FloatSpeed));
        Shine!.LookAt(cam!.Transform.Position, Vector3.UnitY);
        ShineMesh!.Rotate(new Vector3(0f, 0f, Time.DeltaTime * ShineRotationSpeed));
    }

    /// <summary>Shows <paramref name="status"/>: a win or a loss runs its reaction; the status shown already is ignored.</summary>
    [Wired]
    public void ChangeStatus(CupStatus status)
    {
        if (status == _status)
            return;
        _status = status;
        if (status == CupStatus.Lose)
            HandleLoseStatus();
        else if (status == CupStatus.Win)
            HandleWinStatus();
    }

    /// <summary>Shows the whole cup and starts it rising, bobbing and shining brighter.</summary>
    [Wired]
    public void HandleWinStatus()
    {
        FullCup!.SetActive(true);
        BrokenCup!.SetActive(false);
        Tweens.To(() => _height, h => _height = h, FloatHeight, AnimationSpeed).SetTarget(this);
        Tweens.To(() => _amplitude, a => _amplitude = a, FloatAmplitude, AnimationSpeed).SetTarget(this);
        Shine!.TweenScale(ShineSize, AnimationSpeed);
    }

    /// <summary>Stops the sparkle and swaps the whole cup for its pieces, thrown outward and up under physics.</summary>
    [Wired]
    public void HandleLoseStatus()
    {
        BlingParticle!.Stop();
        FullCup!.SetActive(false);
        BrokenCup!.SetActive(true);
        Shine!.TweenScale(0f, 0.3f); // a broken cup does not shine
        var middle = BrokenCup.Transform.Position;
        foreach (var piece in BrokenCup.GetComponentsInChildren<Rigidbody>())
        {
            piece.IsKinematic = false;
            var away = piece.Transform.Position - middle;
            away.Y = 0f;
            var outward = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
            piece.Velocity = outward * BreakSpeed + Vector3.UnitY * BreakUpSpeed;
            piece.AngularVelocity = Vector3.Cross(Vector3.UnitY, outward) * BreakSpin;
        }
    }
}
