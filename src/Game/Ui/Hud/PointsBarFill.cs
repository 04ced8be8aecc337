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

    private Action<float>? _onChanged;
    private Action<float>? _onThreshold;

    protected override void OnEnable()
    {
        _onChanged ??= Show;
        _onThreshold ??= _ => Show(points?.Value ?? 0f);
        points?.AddListener(_onChanged);
        threshold?.AddListener(_onThreshold);
        // Values set while the bar was off (a level made before the HUD showed) are shown at once.
        if (fill.IsAlive())
            Show(points?.Value ?? 0f);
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
        {
            Span<char> text = stackalloc char[MaxText];
            label.SetText(text[..Format(value, t, text)]);
        }
    }

    /// <summary>Room for the longest text: two floats written whole (39 digits and a sign each) and " / ".</summary>
    public const int MaxText = 96;

    /// <summary>Writes "12 / 26" (whole points, invariant digits) into <paramref name="into"/>; returns its length.</summary>
    private static int Format(float value, float t, Span<char> into)
    {
        var n = 0;
        if (MathF.Floor(value).TryFormat(into, out var written, "0", CultureInfo.InvariantCulture))
            n += written;
        " / ".CopyTo(into[n..]);
        n += 3;
        if (MathF.Floor(t).TryFormat(into[n..], out written, "0", CultureInfo.InvariantCulture))
            n += written;
        return n;
    }
}
