namespace Platform;

/// <summary>One key of an <see cref="AnimationCurve"/>: a time, a value and the slopes arriving and leaving.</summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;

    /// <summary>Slope arriving at the key (value per unit of time); infinity holds the previous value up to the key.</summary>
    public float InTangent;

    /// <summary>Slope leaving the key; infinity holds the key's value up to the next key.</summary>
    public float OutTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString()
        => FormattableString.Invariant($"Keyframe(t {Time}, v {Value}, in {InTangent}, out {OutTangent})");
}
