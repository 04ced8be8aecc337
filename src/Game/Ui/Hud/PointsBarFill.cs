using System.Globalization;

namespace Pinfall.Ui.Hud;

/// <summary>
/// Shows the strike points on the points bar: whenever the points change, the bar's fill setter tweens
/// to the points as a part of one more than the win threshold, so the bar is full only when the points
/// are above the threshold, that is when the level is won. A label reads "12 / 26" and a mark stands
/// where the threshold lies.
/// </summary>
public class PointsBarFill : Component
{
    /// <summary>The strike points of the current level.</summary>
    public SharedValue<float>? points;

    /// <summary>The points to beat; a threshold below 0 shows an empty bar until any points are above it.</summary>
    public SharedValue<float>? threshold;

    /// <summary>The bar's fill setter (its scale factor is left at 1).</summary>
    public ImageFillSetter? fill;

    /// <summary>Reads the points and the threshold ("12 / 26"); optional.</summary>
    public TextLabel? label;

    /// <summary>The mark at the threshold: its x anchors are set to the threshold's place on the bar; optional.</summary>
    public RectTransform? thresholdMark;

    /// <summary>Label texts are kept for points from 0 up to this, so a change of points makes no new text once shown.</summary>
    public const int CachedTexts = 1024;

    private Action<float>? _onChanged;
    private Action<float>? _onThreshold;
    private string?[] _texts = [];
    private float _textsThreshold = float.NaN;

    protected override void OnEnable()
    {
        _onChanged ??= Show;
        _onThreshold ??= _ => Show(points?.Value ?? 0f);
        points?.AddListener(_onChanged);
        threshold?.AddListener(_onThreshold);
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
            points?.RemoveListener(_onChanged);
        if (_onThreshold is not null)
            threshold?.RemoveListener(_onThreshold);
    }

    /// <summary>
    /// The bar's fill for <paramref name="value"/> points against <paramref name="threshold"/>: 1 when the
    /// points are above the threshold, else the points as a part of threshold + 1, which stays below 1.
    /// </summary>
    public static float FillFor(float value, float threshold)
    {
        if (value > threshold)
            return 1f;
        if (!(threshold + 1f > 0f) || !(value > 0f))
            return 0f;
        return MathF.Min(value / (threshold + 1f), 0.99f);
    }

    /// <summary>Where the threshold lies on the bar, as a part of its width.</summary>
    public static float MarkFor(float threshold) => threshold > 0f ? threshold / (threshold + 1f) : 0f;

    /// <summary>Sets the bar, the label and the mark for <paramref name="value"/> points.</summary>
    public void Show(float value)
    {
        var t = threshold?.Value ?? 0f;
        fill!.SetFill(FillFor(value, t));
        if (thresholdMark.IsAlive())
        {
            var x = MarkFor(t);
            thresholdMark.AnchorMin = new Vector2(x, thresholdMark.AnchorMin.Y);
            thresholdMark.AnchorMax = new Vector2(x, thresholdMark.AnchorMax.Y);
        }
        if (label.IsAlive())
            label.Text = TextFor(value, t);
    }

    /// <summary>"12 / 26": whole points as shown, each text made once per threshold.</summary>
    public string TextFor(float value, float t)
    {
        if (!t.Equals(_textsThreshold))
        {
            _textsThreshold = t;
            if (_texts.Length == 0)
                _texts = new string?[CachedTexts + 1];
            else
                Array.Clear(_texts);
        }
        var shown = MathF.Floor(value);
        if (shown >= 0f && shown <= CachedTexts)
            return _texts[(int)shown] ??= Format(shown, t);
        return Format(shown, t);
    }

    private static string Format(float value, float t)
        => string.Create(CultureInfo.InvariantCulture, $"{value:0} / {MathF.Floor(t):0}");
}
