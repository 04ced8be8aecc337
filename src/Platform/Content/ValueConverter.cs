namespace Platform.Content;

/// <summary>
/// Reads and writes values of <typeparamref name="T"/> in content files. A concrete subclass with a
/// parameterless constructor, anywhere in an assembly built on the engine, is found and used
/// automatically (so curves, gradients and layer masks get their readers where their types live);
/// <see cref="ValueConverters.Register{T}"/> does the same in code and wins over a found one.
/// </summary>
public abstract class ValueConverter<T>
{
    /// <summary>Reads a value; throw <see cref="ContentException"/> (for example through <see cref="ContentNode.Expected"/>) when it is not one.</summary>
    public abstract T Read(ContentNode node, ContentReadContext context);

    /// <summary>Writes a value so that <see cref="Read"/> gives it back.</summary>
    public abstract ContentNode Write(T value, ContentWriteContext context);
}
