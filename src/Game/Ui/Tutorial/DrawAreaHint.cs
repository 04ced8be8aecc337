namespace Pinfall.Ui.Tutorial;

/// <summary>
/// Shows the drawing area faintly: all the while the tutorial hint is up (<see cref="Show"/> and
/// <see cref="Hide"/>), and for a moment after each refused stroke. It runs on real time, so a stroke
/// refused while paused still shows the area.
/// </summary>
public class DrawAreaHint : Component
{
    /// <summary>The area's picture, over the drawing area; it must not take the pointer.</summary>
    public Image? area;

    /// <summary>Told of each refused stroke.</summary>
    public StrokeRefusedChannel? refused;

    /// <summary>The picture's alpha while shown.</summary>
    public float shownAlpha = 0.25f;

    /// <summary>Seconds the area shows after a refused stroke, fading over the last half.</summary>
    public float flashSeconds = 1.2f;

    private bool _held;
    private float _flash;
    private Action<StrokeRefusal>? _onRefused;

    /// <summary>Whether the area shows now.</summary>
    public bool IsShown => _held || _flash > 0f;

    protected override void Awake() => Apply();

    protected override void OnEnable()
    {
        _onRefused ??= _ => _flash = flashSeconds;
        refused?.Register(_onRefused);
    }

    protected override void OnDisable()
    {
        if (_onRefused is not null)
            refused?.Unregister(_onRefused);
    }

    /// <summary>Shows the area until <see cref="Hide"/> (the tutorial hint is up).</summary>
    [Wired]
    public void Show()
    {
        _held = true;
        Apply();
    }

    /// <summary>Ends <see cref="Show"/>; a refusal's flash still runs out.</summary>
    [Wired]
    public void Hide()
    {
        _held = false;
        Apply();
    }

    protected override void Update()
    {
        if (_flash <= 0f)
            return;
        _flash = MathF.Max(0f, _flash - Time.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (!area.IsAlive())
            return;
        var flash = flashSeconds > 0f ? MathF.Min(1f, 2f * _flash / flashSeconds) : 0f;
        area.Alpha = shownAlpha * (_held ? 1f : flash);
    }
}
