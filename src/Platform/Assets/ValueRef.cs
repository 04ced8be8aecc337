namespace Platform;

/// <summary>
/// A value chosen in the authored data: an inline constant, a <see cref="SharedValue{T}"/> or a
/// <see cref="SharedConstant{T}"/>. Writing goes to the inline value or the shared value; writing
/// through a reference to a constant asset is an error.
/// </summary>
[Serializable]
public class ValueRef<T>
{
    public bool useConstant = true;
    public T constantValue = default!;
    public SharedValue<T>? variable;
    public SharedConstant<T>? constant;

    public ValueRef()
    {
    }

    public ValueRef(T value) => constantValue = value;

    public ValueRef(SharedValue<T> shared)
    {
        useConstant = false;
        variable = shared;
    }

    public ValueRef(SharedConstant<T> constantAsset)
    {
        useConstant = false;
        constant = constantAsset;
    }

    public T Value
    {
        get
        {
            if (useConstant)
                return constantValue;
            if (variable is not null)
                return variable.Value;
            if (constant is not null)
                return constant.Value;
            throw new InvalidOperationException("The value reference points at no value.");
        }
        set
        {
            if (useConstant)
                constantValue = value;
            else if (variable is not null)
                variable.Value = value;
            else if (constant is not null)
                throw new InvalidOperationException($"Cannot write to the constant '{constant.Name}'.");
            else
                throw new InvalidOperationException("The value reference points at no value.");
        }
    }

    public static implicit operator T(ValueRef<T> r) => r.Value;
}
