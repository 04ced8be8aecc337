namespace Platform.Content;

/// <summary>What a value converter may use while writing: nested values of other types.</summary>
public sealed class ContentWriteContext
{
    internal ContentWriteContext(TypeRegistry types, ContentSaver? saver)
    {
        Types = types;
        Saver = saver;
    }

    /// <summary>The names of types in content files.</summary>
    public TypeRegistry Types { get; }

    /// <summary>How deep plain data may nest; deeper means a loop of objects that refer to each other.</summary>
    internal const int MaxDepth = 64;

    /// <summary>The saver writing the document; null while working out default values.</summary>
    internal ContentSaver? Saver { get; }

    /// <summary>How many plain data objects are being written inside each other.</summary>
    internal int Depth { get; set; }

    /// <summary>Writes a nested value of <paramref name="type"/>.</summary>
    public ContentNode Write(object? value, Type type) => ValueCodec.For(type).Write(value, this);

    /// <inheritdoc cref="Write(object?, Type)"/>
    public ContentNode Write<T>(T value) => Write(value, typeof(T));
}
