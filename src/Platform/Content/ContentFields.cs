using System.Collections.Concurrent;

namespace Platform.Content;

/// <summary>
/// The authored fields of a type as content files see them: the engine's one list (<see cref="TypeModel"/>)
/// with the codec that reads and writes each field's values.
/// </summary>
internal sealed class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentFields> Cache = new();
    private readonly Dictionary<string, Field> _byName = new(StringComparer.Ordinal);

    private ContentFields(Type type)
    {
        var fields = new List<Field>();
        foreach (var f in TypeModel.Of(type).Fields)
            fields.Add(new Field(f.Name, f.FieldType, f.Get, f.Set, f.Field.IsDefined(typeof(ContentFileAttribute), inherit: true)));
        foreach (var f in fields)
            _byName.TryAdd(f.Name, f);
        // A field hidden by a derived one of the same name is not reachable from a file.
        Fields = [.. fields.Where(f => ReferenceEquals(_byName[f.Name], f))];
    }

    public IReadOnlyList<Field> Fields { get; }

    public static ContentFields Of(Type type) => Cache.GetOrAdd(type, static t => new ContentFields(t));

    public Field? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>One field with its accessors; <paramref name="IsFilePath"/> when it holds a path inside the content's folder.</summary>
    internal sealed record Field(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set, bool IsFilePath)
    {
        /// <summary>How the field's values are read and written.</summary>
        public ValueCodec Codec => ValueCodec.For(Type);
    }
}
