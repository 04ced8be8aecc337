/// <summary>
/// Shows the strike points on the points bar: whenever the points change, the bar's fill setter tweens
/// to the points as a part of the win threshold, so a full bar means the level is won.
/// </summary>
public class PointsBarFill : Component
{
    /// <summary>The strike points of the current level.</summary>
    public SharedValue<float>? points;

    /// <summary>The points to beat; a threshold of 0 or less shows a full bar for any points above it.</summary>
    public SharedValue<float>? threshold;

    /// <summary>The bar's fill setter (its scale factor is left at 1).</summary>
    public ImageFillSetter? fill;

    private Action<float>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= Show;
        points?.AddListener(_onChanged);
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
            points?.RemoveListener(_onChanged);
    }

    /// <summary>Sets the bar for <paramref name="value"/> points.</summary>
    public void Show(float value)
    {
        var t = threshold?.Value ?? 0f;
        fill!.SetFill(t > 0f ? value / t : value > t ? 1f : 0f);
    }
}
