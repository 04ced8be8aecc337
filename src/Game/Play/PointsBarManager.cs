/// <summary>
/// Keeps the strike points of the current level in <see cref="currentPoints"/>, the same value the game
/// flow compares with the win threshold. Points change only through these operations, which the authored
/// wiring invokes (a ball's pin reaction raising a points channel, say); the points have no bounds.
/// </summary>
public class PointsBarManager : Component
{
    /// <summary>The strike points of the current level.</summary>
    public SharedValue<float>? currentPoints;

    /// <summary>Starts a level at 0 points.</summary>
    [Wired]
    public void Init() => currentPoints!.Value = 0f;

    /// <summary>Adds the current value of <paramref name="offset"/>; an empty or destroyed one adds nothing.</summary>
    [Wired]
    public void AddPointsOffest(SharedValue<float>? offset)
    {
        if (offset.IsAlive())
            AddPointsOffest(offset.Value);
    }

    /// <summary>Adds <paramref name="offset"/> to the points (a negative one lowers them).</summary>
    [Wired]
    public void AddPointsOffest(float offset) => currentPoints!.Value = currentPoints.Value + offset;
}
