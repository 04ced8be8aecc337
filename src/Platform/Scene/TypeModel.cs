using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The authored fields of a type, base classes first, each in declaration order: public instance fields
/// not marked <see cref="NonSerializedAttribute"/>, and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>. Read-only fields, delegates and the engine's own bookkeeping
/// are never authored. Content loading, saving and instantiation all use this one list.
/// </summary>
public sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();
    private readonly Dictionary<string, AuthoredField> _byName;

    private TypeModel(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<AuthoredField>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(f))
                    fields.Add(new AuthoredField(f));
            }
        }
        Fields = fields;
        _byName = new Dictionary<string, AuthoredField>(StringComparer.Ordinal);
        foreach (var f in fields)
            _byName.TryAdd(f.Name, f);
    }

    public Type Type { get; }

    public IReadOnlyList<AuthoredField> Fields { get; }

    public static TypeModel Of(Type type) => Cache.GetOrAdd(type, static t => new TypeModel(t));

    public AuthoredField? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsAuthored(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic)
            return false;
        if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute)))
            return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            return false;
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }
}
