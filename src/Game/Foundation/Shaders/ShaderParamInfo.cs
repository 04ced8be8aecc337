namespace Varnel;

/// <summary>
/// One animated shader parameter: the property's name, a start and a final value, and the value
/// written to the materials (<see cref="CurrentValue"/>). The base steps nothing; kinds of value
/// override <see cref="Start"/>, <see cref="Update"/> and <see cref="IsCompleted"/>.
/// </summary>
[Serializable]
public class ShaderParamInfo<T>
{
    public string param = "";
    public float duration = 1f;
    public T initialValue = default!;
    public T finalValue = default!;

    [NonSerialized] protected T currentValue = default!;

    /// <summary>Puts the start value in place; the base does nothing.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Advances the value by <paramref name="value"/>; the base does nothing.</summary>
    public virtual void Update(T value)
    {
    }

    /// <summary>True once the transition has reached its final value; the base never completes.</summary>
    public virtual bool IsCompleted => false;

    /// <summary>The value written to the materials.</summary>
    public virtual T CurrentValue => currentValue;
}
