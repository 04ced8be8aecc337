namespace Pinfall.Play;

/// <summary>
/// A big strike shakes the camera a little: when <see cref="pinsForShake"/> pins are knocked within
/// <see cref="windowSeconds"/> of game time, <see cref="shake"/> runs once, and the count starts afresh.
/// </summary>
public class StrikeShake : Component
{
    /// <summary>Raised by each pin the first time a ball knocks it.</summary>
    public EventChannel? pinKnocked;

    /// <summary>The camera's shake.</summary>
    public CameraShake? shake;

    /// <summary>How many pins make a big strike.</summary>
    public int pinsForShake = 10;

    /// <summary>Within how many seconds they must fall.</summary>
    public float windowSeconds = 1f;

    private float[] _times = [];
    private int _next;
    private int _count;
    private Action? _onKnocked;

    /// <summary>How many shakes this component started.</summary>
    public int Shakes { get; private set; }

    protected override void Awake() => _times = new float[Math.Max(1, pinsForShake)];

    protected override void OnEnable()
    {
        _onKnocked ??= Knocked;
        pinKnocked?.Register(_onKnocked);
    }

    protected override void OnDisable()
    {
        if (_onKnocked is not null)
            pinKnocked?.Unregister(_onKnocked);
    }

    /// <summary>Counts one knocked pin now; the one that completes a big strike starts the shake.</summary>
    public void Knocked()
    {
        var now = Time.GameTime;
        _times[_next] = now;
        _next = (_next + 1) % _times.Length;
        _count = Math.Min(_count + 1, _times.Length);
        // With the ring full, the slot to be written next holds the oldest of the last pinsForShake knocks.
        if (_count < _times.Length || now - _times[_next] > windowSeconds)
            return;
        _count = 0;
        Shakes++;
        if (shake.IsAlive())
            shake.Shake();
    }
}
