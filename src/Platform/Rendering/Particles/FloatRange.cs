namespace Platform;

/// <summary>A float picked uniformly between <see cref="Min"/> and <see cref="Max"/> (equal ends give a constant).</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value)
        : this(value, value)
    {
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    internal readonly float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}
