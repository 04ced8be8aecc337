namespace Platform;

/// <summary>One named value of a <see cref="Material"/> (a float, an int, a colour, a vector or a texture).</summary>
[Serializable]
public sealed class MaterialProperty<T>
{
    public string Name = "";
    public T Value = default!;

    public MaterialProperty()
    {
    }

    public MaterialProperty(string name, T value)
    {
        Name = name;
        Value = value;
    }
}
