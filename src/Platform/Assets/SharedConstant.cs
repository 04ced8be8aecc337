namespace Platform;

/// <summary>A named read-only value asset, fixed in the authored data.</summary>
public class SharedConstant<T> : Asset
{
    [SerializeField] private T value = default!;

    public T Value => value;

    /// <summary>Makes a constant in code (tests, built-in data).</summary>
    public static SharedConstant<T> Of(T value, string name = "") => new() { value = value, Name = name };
}
