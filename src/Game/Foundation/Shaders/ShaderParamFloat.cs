namespace Varnel;

/// <summary>
/// A float shader parameter: each step adds to the current value, and the step on which its magnitude
/// would pass the final value's magnitude lands on the final value exactly.
/// </summary>
[Serializable]
public class ShaderParamFloat : ShaderParamInfo<float>
{
    /// <summary>The current value becomes the initial value.</summary>
    public override void Start() => currentValue = initialValue;

    /// <summary>Adds <paramref name="value"/>, landing on the final value once its magnitude is passed.</summary>
    public override void Update(float value)
    {
        var v = currentValue + value;
        currentValue = MathF.Abs(v) > MathF.Abs(finalValue) ? finalValue : v;
    }

    /// <summary>True when the current value equals the final value exactly.</summary>
    public override bool IsCompleted => currentValue == finalValue;
}
