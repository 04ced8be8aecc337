namespace Platform.Content;

/// <summary>What a value converter may use while reading: nested values of other types, and the file being read.</summary>
public sealed class ContentReadContext
{
    internal ContentReadContext(ContentBatch batch, TypeRegistry types)
    {
        Batch = batch;
        Types = types;
    }

    /// <summary>The names of types in content files.</summary>
    public TypeRegistry Types { get; }

    /// <summary>The file the value comes from.</summary>
    public string File => Scope?.File.Name ?? "";

    internal ContentBatch Batch { get; }

    /// <summary>Where paths in references are looked up.</summary>
    internal ContentScope? Scope { get; set; }

    /// <summary>The component or asset whose fields are being read.</summary>
    internal EngineObject? Owner { get; set; }

    /// <summary>The field of <see cref="Owner"/> being read.</summary>
    internal string FieldName { get; set; } = "";

    /// <summary>Reads a nested value of <paramref name="type"/> (a colour inside a gradient, say).</summary>
    public object? Read(ContentNode node, Type type) => ValueCodec.For(type).Read(node, this);

    /// <inheritdoc cref="Read(ContentNode, Type)"/>
    public T Read<T>(ContentNode node) => (T)Read(node, typeof(T))!;
}
