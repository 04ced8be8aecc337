namespace Pinfall.Ui.Hud;

/// <summary>
/// A short word at the pointer when a stroke is refused, saying why ("wait", "draw lower", "paused"),
/// fading out over <see cref="showSeconds"/> of real time (so it also shows while paused).
/// </summary>
public class StrokeRefusedSign : Component
{
    /// <summary>Told of each refused stroke.</summary>
    public StrokeRefusedChannel? refused;

    /// <summary>The sign, a child of a screen-overlay canvas with its anchors at the canvas's middle.</summary>
    public RectTransform? sign;

    /// <summary>The sign's word.</summary>
    public TextLabel? label;

    /// <summary>The sign's pictures, faded with it.</summary>
    public List<Graphic> graphics = [];

    /// <summary>The word for a stroke pressed during the cooldown.</summary>
    public string cooldownText = "wait";

    /// <summary>The word for a stroke pressed outside the drawing area.</summary>
    public string outsideText = "draw lower";

    /// <summary>The word for a stroke pressed, or cut, by the pause.</summary>
    public string pausedText = "paused";

    /// <summary>Seconds the sign shows.</summary>
    public float showSeconds = 0.9f;

    /// <summary>The sign sits this far above the pointer, in canvas units, so the finger does not hide it.</summary>
    public float lift = 90f;

    private float _left;
    private Action<StrokeRefusal>? _onRefused;

    /// <summary>The word shown by the latest refusal.</summary>
    public string ShownText => label?.Text ?? "";

    /// <summary>Whether the sign shows now.</summary>
    public bool IsShown => _left > 0f;

    protected override void Awake()
    {
        if (sign.IsAlive())
            sign.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onRefused ??= Show;
        refused?.Register(_onRefused);
    }

    protected override void OnDisable()
    {
        if (_onRefused is not null)
            refused?.Unregister(_onRefused);
    }

    /// <summary>Shows the word for <paramref name="refusal"/> over its pointer position.</summary>
    public void Show(StrokeRefusal refusal)
    {
        if (!sign.IsAlive())
            return;
        if (label.IsAlive())
            label.Text = refusal.Reason switch
            {
                StrokeRefusalReason.Cooldown => cooldownText,
                StrokeRefusalReason.OutsideArea => outsideText,
                _ => pausedText,
            };
        var screen = new Vector2(Screen.Width, Screen.Height);
        sign.AnchoredPosition = EngineUtilities.ScreenToCanvasFromMiddle(refusal.ScreenPosition, screen, sign.GetComponentInParent<Canvas>())
            + new Vector2(0f, lift);
        sign.SceneObject.SetActive(true);
        _left = showSeconds;
        Fade();
    }

    protected override void Update()
    {
        if (_left <= 0f)
            return;
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        if (_left <= 0f)
            sign!.SceneObject.SetActive(false);
        else
            Fade();
    }

    private void Fade()
    {
        var a = MathF.Min(1f, 3f * _left / showSeconds);
        foreach (var g in graphics)
            if (g.IsAlive())
                g.Alpha = a * (g is TextLabel ? 1f : 0.92f);
    }
}
