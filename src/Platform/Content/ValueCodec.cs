/*
 * Converts field values to content nodes and back, with one codec, a pair of read and write
 * delegates, per type. For finds or builds the codec; Build tests the type's shape in a fixed
 * order, and codecs for nullables, lists, arrays and value references hold the codec of their
 * inner type, while record codecs look up their field codecs as they run. Writing a record leaves
 * out each field whose node equals that of a fresh instance, and reading starts from such an
 * instance, so both directions depend on Create. Errors travel as ContentException, and each level
 * they pass through adds its own step to the path. Codecs, defaults, factories and method checks
 * are kept in static caches shared by all callers.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Content;

/// <summary>
/// How values of one field type are read and written, chosen once per type: the converter table
/// first, then enums, nullables, references, authored events, value references, lists and arrays,
/// [Serializable] classes and structs. Types that are none of these are not authored data.
/// </summary>
internal sealed class ValueCodec
{
    private static readonly ConcurrentDictionary<Type, ValueCodec> Cache = new();
    /// <summary>
    /// Keyed by type, then by field name. A field with no entry has no known default, and
    /// WriteFields then writes it whatever its value.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentNode>> DefaultsCache = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();
    /// <summary>
    /// The key is target type, method name, argument type and payload type. The value is the error
    /// text, and null means the method fits; a null result is cached like any other.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?, Type?), string?> MethodChecks = new();
    /// <summary>
    /// The converter table version that the codecs in Cache were built against.
    /// </summary>
    private static int _cacheVersion = -1;

    private readonly Func<ContentNode, ContentReadContext, object?> _read;
    private readonly Func<object?, ContentWriteContext, ContentNode> _write;

    /// <summary>
    /// The supported flag is false for Build's last resort, and the codecs that wrap another codec
    /// pass its flag on, so a list of unsupported items is itself unsupported.
    /// </summary>
    private ValueCodec(Func<ContentNode, ContentReadContext, object?> read, Func<object?, ContentWriteContext, ContentNode> write, bool supported = true)
    {
        _read = read;
        _write = write;
        Supported = supported;
    }

    /// <summary>False for types that are not authored data: the saver leaves such fields out.</summary>
    public bool Supported { get; }

    public object? Read(ContentNode node, ContentReadContext context) => _read(node, context);

    public ContentNode Write(object? value, ContentWriteContext context) => _write(value, context);

    public static ValueCodec For(Type type)
    {
        // A codec holds the converter delegates it was built with, and may hold an inner codec
        // with its own, so a new table version empties the whole cache and not just the entry of
        // one type.
        var version = ValueConverters.Version;
        if (_cacheVersion != version)
        {
            Cache.Clear();
            _cacheVersion = version;
        }
        // Build can call For again for an element or underlying type. That is allowed because
        // ConcurrentDictionary runs the factory outside its locks; two threads may build the same
        // codec, and one result is kept.
        return Cache.GetOrAdd(type, Build);
    }

    /// <summary>The written values of a fresh instance's fields, so that only changed values are saved.</summary>
    public static Dictionary<string, ContentNode> Defaults(Type type) => DefaultsCache.GetOrAdd(type, static t =>
    {
        var result = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        object instance;
        try
        {
            instance = Create(t);
        }
        catch (Exception)
        {
            // A type that cannot be created has no known defaults. The empty result is cached, so
            // its supported fields are written each time.
            return result;
        }
        // There is no saver here, so a default that refers to a scene object makes ObjectReference
        // throw, and that field ends up without an entry.
        var context = new ContentWriteContext(TypeRegistry.Default, null);
        foreach (var f in ContentFields.Of(t).Fields)
        {
            try
            {
                var codec = For(f.Type);
                if (codec.Supported)
                    result[f.Name] = codec.Write(f.Get(instance), context);
            }
            catch (Exception)
            {
                // No known default: the field is always written.
            }
        }
        return result;
    });

    /// <summary>A new instance of a component, asset or plain data type.</summary>
    public static object Create(Type type) => Factories.GetOrAdd(type, static t =>
    {
        // A struct gets its parameterless constructor if it declares one, and otherwise all-zero
        // fields. What is cached is the factory, which the trailing call runs each time, so
        // callers get separate instances.
        if (t.IsValueType)
            return () => Activator.CreateInstance(t)!;
        // Private and protected constructors count too, so a type can keep its parameterless
        // constructor hidden and still have its field initializers run.
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            return () => Activator.CreateInstance(t, nonPublic: true)!;
        // With no parameterless constructor, the object is allocated without running any
        // constructor or initializer. Its fields are zero or null, and Defaults then takes these
        // as the type's defaults.
        return () => RuntimeHelpers.GetUninitializedObject(t);
    })();

    /// <summary>[Serializable] classes and structs whose fields are written one by one.</summary>
    public static bool IsRecord(Type t)
        => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsEnum
            && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && !t.ContainsGenericParameters
            // The framework's own serializable types (dictionaries, sets ...) keep their data in fields no file names.
            && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>
    /// The order of the tests decides the format, since one type can pass several. The converter
    /// table comes first and so overrides the built-in handling of, say, an enum. References come
    /// before the abstract types, so an abstract engine type is still written as a reference.
    /// Events and value references come before records, which would otherwise claim those marked
    /// [Serializable].
    /// </summary>
    private static ValueCodec Build(Type type)
    {
        if (ValueConverters.TryGet(type, out var read, out var write))
        {
            // For a reference type a null node gives null without calling the converter. For a
            // value type the converter gets the null node itself and decides what to do with it.
            // On the write side a null value does not reach the converter.
            var nullable = !type.IsValueType;
            return new ValueCodec(
                (n, c) => nullable && n.IsNull ? null : read(n, c),
                (v, c) => v is null ? ContentNode.Null() : write(v, c));
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // A nullable boxes either to null or to the plain underlying value: an int? holding 5
            // arrives as the int 5. The inner codec therefore needs no knowledge of the wrapper.
            var inner = For(underlying);
            return new ValueCodec((n, c) => n.IsNull ? null : inner.Read(n, c), (v, c) => v is null ? ContentNode.Null() : inner.Write(v, c), inner.Supported);
        }
        if (type.IsEnum)
            return EnumCodec(type);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return new ValueCodec((n, c) => n.IsNull ? null : ReadReference(n, type, c), (v, c) => WriteReference(v, c));
        if (type == typeof(AuthoredEvent))
            return new ValueCodec(ReadEvent, WriteEvent);
        // The count keeps the short forms lossless. ValueRefCodec knows four fields, so a subclass
        // that adds a fifth goes on to the later tests instead of losing that field.
        if (ValueRefArgument(type) is { } refArgument && ContentFields.Of(type).Fields.Count == 4)
            return ValueRefCodec(type, refArgument);
        if (type.IsArray && type.GetArrayRank() == 1)
            return ArrayCodec(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListCodec(type, type.GetGenericArguments()[0]);
        if (IsRecord(type))
            return RecordCodec(type);
        if (type == typeof(object) || type.IsInterface || (type.IsAbstract && type.IsClass))
            return PolymorphicCodec(type);
        // Building this codec does not throw; using it does. Savers test Supported first and skip
        // the field, while a file that names such a field gets the error on reading.
        return new ValueCodec(
            (n, _) => throw new ContentException(n, $"values of type {TypeLabel(type, null)} cannot be read from content files"),
            (_, _) => throw new ContentException(0, $"values of type {TypeLabel(type, null)} cannot be written to content files"),
            supported: false);
    }

    // ---------------------------------------------------------------- enums

    private static ValueCodec EnumCodec(Type type)
    {
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Signedness picks the conversion in both directions, because a ulong value above
        // long.MaxValue does not fit a signed 64-bit integer.
        var unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
        return new ValueCodec(
            (n, _) =>
            {
                if (n.IsInteger)
                {
                    if (!unsigned)
                        return Enum.ToObject(type, n.AsInteger());
                    // The value is parsed from the node's text to keep the full ulong range.
                    // NumberStyles.None accepts digits only, so -1 for a byte enum is reported as
                    // an error and does not wrap round.
                    return ulong.TryParse(n.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var u)
                        ? Enum.ToObject(type, u)
                        : throw new ContentException(n, $"{n.Text} is not a {type.Name}");
                }
                if (n.Kind == ContentNodeKind.String)
                {
                    // A flags enum accepts "Read, Write", split and trimmed into two names. Other
                    // enums take the text as one name, so a comma list is refused there even
                    // though Enum.Parse would combine it.
                    var parts = flags ? n.Text.Split(',', StringSplitOptions.TrimEntries) : [n.Text];
                    // Each part must match a declared name, case included. This also refuses
                    // digits in a string, such as "3", which Enum.Parse alone would accept.
                    if (parts.All(p => names.Contains(p, StringComparer.Ordinal)))
                        return Enum.Parse(type, n.Text, ignoreCase: false);
                    throw new ContentException(n, $"'{n.Text}' is not {A(type.Name)}: expected {(flags ? "names from" : "one of")} {string.Join(", ", names)}");
                }
                throw n.Expected($"{A(type.Name)} name ({string.Join(", ", names)})");
            },
            (v, _) =>
            {
                // ToString gives names where the value has them and digits where it does not. An
                // enum name cannot start with a digit or a minus sign, so the first character
                // tells the two apart. With flags 1 and 2 declared, 3 is written as two names, but
                // 9 comes out as "9" and is written as a number.
                var text = v!.ToString()!;
                if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-')
                    return ContentNode.String(text);
                return unsigned ? ContentNode.Number(Convert.ToUInt64(v, CultureInfo.InvariantCulture)) : ContentNode.Number(Convert.ToInt64(v, CultureInfo.InvariantCulture));
            });
    }

    // ---------------------------------------------------------------- lists and arrays

    private static ValueCodec ListCodec(Type listType, Type element)
    {
        var inner = For(element);
        return new ValueCodec(
            (n, c) =>
            {
                // Null and empty stay distinct: a null list is written as a null node, an empty
                // one as an array with no items, and each reads back as it was.
                if (n.IsNull)
                    return null;
                var items = n.AsArray();
                var list = (IList)Activator.CreateInstance(listType, items.Count)!;
                for (var i = 0; i < items.Count; i++)
                    list.Add(ReadItem(inner, items[i], c, i));
                return list;
            },
            (v, c) => v is null ? ContentNode.Null() : WriteItems((IList)v, inner, c),
            inner.Supported);
    }

    private static ValueCodec ArrayCodec(Type element)
    {
        var inner = For(element);
        return new ValueCodec(
            (n, c) =>
            {
                if (n.IsNull)
                    return null;
                var items = n.AsArray();
                // An array's length is fixed at creation, so it is made from the node count and
                // filled by index. Writing shares WriteItems with lists, because a one-dimensional
                // array is also an IList.
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                    array.SetValue(ReadItem(inner, items[i], c, i), i);
                return array;
            },
            (v, c) => v is null ? ContentNode.Null() : WriteItems((IList)v, inner, c),
            inner.Supported);
    }

    /// <summary>
    /// Puts the item's position in front of the path that the error has gathered so far. As each
    /// level does the same, the path grows from the inside out: ".delay" becomes "[2].delay", then
    /// ".waves[2].delay". Exceptions of other types pass through unchanged.
    /// </summary>
    private static object? ReadItem(ValueCodec codec, ContentNode node, ContentReadContext context, int index)
    {
        try
        {
            return codec.Read(node, context);
        }
        catch (ContentException e)
        {
            throw e.Inside($"[{index}]");
        }
    }

    /// <summary>
    /// Items are written even when they equal a default, unlike record fields, because an item's
    /// position is its only identity and leaving one out would shift the rest.
    /// </summary>
    private static ContentNode WriteItems(IList items, ValueCodec codec, ContentWriteContext context)
    {
        var nodes = new List<ContentNode>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            try
            {
                nodes.Add(codec.Write(items[i], context));
            }
            catch (ContentException e)
            {
                throw e.Inside($"[{i}]");
            }
        }
        return ContentNode.Array(nodes);
    }

    // ---------------------------------------------------------------- plain data

    private static ValueCodec RecordCodec(Type type)
        => new((n, c) => n.IsNull && !type.IsValueType ? null : ReadRecord(n, type, c), (v, c) => WriteRecord(v, type, c));

    /// <summary>
    /// Fields the file does not mention keep the value Create gave them. This is the counterpart of
    /// WriteFields, which leaves out the fields that equal those same values.
    /// </summary>
    private static object ReadRecord(ContentNode node, Type declared, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Object)
            throw node.Expected($"an object with the fields of {TypeLabel(declared, context.Types)}");
        var actual = declared;
        // "$type" picks a more derived type than the declared one. For an abstract type, an
        // interface or object it is the only way to reach a type that can be created, and
        // PolymorphicCodec demands it before calling here.
        if (node["$type"] is { } typeNode)
        {
            var found = context.Types.Find(typeNode.AsString(), out var error)
                ?? throw new ContentException(typeNode, error!);
            // The named type must fit the field and also pass IsRecord, so a content name that
            // belongs to a component or an asset is refused here.
            if (!declared.IsAssignableFrom(found) || !IsRecord(found))
                throw new ContentException(typeNode, $"{TypeLabel(found, context.Types)} is not {A(TypeLabel(declared, context.Types))}");
            actual = found;
        }
        var instance = Create(actual);
        var fields = ContentFields.Of(actual);
        foreach (var (key, value) in node.Members)
        {
            if (key == "$type")
                continue;
            // An unknown key is an error and is not ignored, so a misspelt field name is reported
            // instead of silently leaving the default in place.
            var field = fields.Find(key)
                ?? throw new ContentException(value, $"{TypeLabel(actual, context.Types)} has no field '{key}'").Inside("." + key);
            try
            {
                // The field's codec is looked up while reading, not when the record's codec is
                // built. A record type can thus hold a list of its own type without Build calling
                // itself forever.
                field.Set(instance, For(field.Type).Read(value, context));
            }
            catch (ContentException e)
            {
                throw e.Inside("." + key);
            }
        }
        return instance;
    }

    private static ContentNode WriteRecord(object? value, Type declared, ContentWriteContext context)
    {
        if (value is null)
            return ContentNode.Null();
        var actual = value.GetType();
        var node = ContentNode.Object();
        // The type is named only where the reader could not infer it from the field. An interface
        // or abstract declaration always differs from the runtime type, so the "$type" that
        // PolymorphicCodec needs on reading is present.
        if (actual != declared)
        {
            var name = context.Types.NameOf(actual) ?? throw new ContentException(0, $"the type {actual} has no content name");
            node.Add("$type", ContentNode.String(name));
        }
        // Depth counts the records open on the current path, not all records written, since the
        // finally block lowers it again for siblings. Without the limit an object that reaches
        // itself would recurse until the stack overflows, which .NET code cannot catch.
        if (++context.Depth > ContentWriteContext.MaxDepth)
            throw new ContentException(0, $"plain data nested more than {ContentWriteContext.MaxDepth} deep: does a {TypeLabel(actual, context.Types)} refer to itself?");
        try
        {
            WriteFields(node, value, actual, context);
        }
        finally
        {
            context.Depth--;
        }
        return node;
    }

    /// <summary>Adds the fields of <paramref name="instance"/> that differ from a fresh instance's.</summary>
    public static void WriteFields(ContentNode node, object instance, Type type, ContentWriteContext context)
    {
        // The defaults must come from the same type that the reader will create, so callers pass
        // the instance's own type, not the declared one. Members already on the node, such as
        // "$type", stay in front.
        var defaults = Defaults(type);
        foreach (var f in ContentFields.Of(type).Fields)
        {
            var codec = For(f.Type);
            if (!codec.Supported)
                continue;
            ContentNode written;
            try
            {
                written = codec.Write(f.Get(instance), context);
            }
            catch (ContentException e)
            {
                throw e.Inside("." + f.Name);
            }
            // The comparison is between written nodes, not between values. Two separate lists with
            // equal items therefore count as equal, with no need for the field's type to define
            // Equals.
            if (defaults.TryGetValue(f.Name, out var d) && ContentNode.DeepEquals(d, written))
                continue;
            node.Add(f.Name, written);
        }
    }

    /// <summary>
    /// The declared type does not say which shape to expect, so the node's keys decide. A bare
    /// value such as 5 is refused even for a field declared as object, because nothing would say
    /// which type to read it as.
    /// </summary>
    private static ValueCodec PolymorphicCodec(Type declared) => new(
        (n, c) =>
        {
            if (n.IsNull)
                return null;
            if (n.Kind == ContentNodeKind.Object && (n["ref"] ?? n["asset"] ?? n["template"]) is not null)
                return ReadReference(n, declared, c);
            if (n.Kind == ContentNodeKind.Object && n["$type"] is not null)
                return ReadRecord(n, declared, c);
            throw n.Expected($"a reference or an object with \"$type\" for {A(TypeLabel(declared, c.Types))}");
        },
        (v, c) => v switch
        {
            null => ContentNode.Null(),
            EngineObject => WriteReference(v, c),
            _ when IsRecord(v.GetType()) => WriteRecord(v, declared, c),
            _ => throw new ContentException(0, $"values of type {v.GetType().Name} cannot be written to content files"),
        });

    // ---------------------------------------------------------------- value references

    private static Type? ValueRefArgument(Type type)
    {
        // Walks up the base types so that a non-generic class derived from ValueRef<float> also
        // yields float.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueRef<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// A value reference is written as its inline value (<c>0.5</c>) or as the asset it reads
    /// (<c>{"asset": "FadeDuration"}</c>); any other state is written field by field.
    /// </summary>
    private static ValueCodec ValueRefCodec(Type type, Type valueType)
    {
        var fields = ContentFields.Of(type);
        // These four names must match the fields of ValueRef. Find gives null for an unknown name,
        // so renaming a field there breaks reading or writing here at run time, not at compile
        // time.
        var useConstant = fields.Find("useConstant")!;
        var constantValue = fields.Find("constantValue")!;
        var variable = fields.Find("variable")!;
        var constant = fields.Find("constant")!;
        var sharedType = typeof(SharedValue<>).MakeGenericType(valueType);
        var constantType = typeof(SharedConstant<>).MakeGenericType(valueType);
        var inner = For(valueType);
        // Built directly and not through For, which would choose this codec again for the same
        // type and never finish.
        var record = RecordCodec(type);
        return new ValueCodec(
            (n, c) =>
            {
                if (n.IsNull)
                    return null;
                // Checked before the inline form because the value itself may be an object, when
                // valueType is a record. One of these four keys marks the field-by-field form.
                if (n.Kind == ContentNodeKind.Object && n.Members.Any(m => m.Key is "useConstant" or "constantValue" or "variable" or "constant"))
                    return record.Read(n, c);
                var instance = Create(type);
                if (n.Kind == ContentNodeKind.Object && n.Members.Count == 1 && n["asset"] is { } assetNode)
                {
                    var asset = c.Batch.ResolveAsset(assetNode.AsString(), assetNode);
                    if (sharedType.IsInstanceOfType(asset))
                    {
                        // The asset's own type decides which field takes it: a SharedValue goes to
                        // variable, a SharedConstant to constant. Either way useConstant is
                        // cleared, and constantValue stays as Create left it.
                        useConstant.Set(instance, false);
                        variable.Set(instance, asset);
                        return instance;
                    }
                    if (constantType.IsInstanceOfType(asset))
                    {
                        useConstant.Set(instance, false);
                        constant.Set(instance, asset);
                        return instance;
                    }
                    // An asset that fits valueType itself is the inline constant of a value
                    // reference to an asset type. It falls through and is read by the inner codec;
                    // other assets are an error.
                    if (!valueType.IsInstanceOfType(asset))
                        throw new ContentException(assetNode, $"the asset '{asset.Name}' is {A(TypeLabel(asset.GetType(), c.Types))}; expected {A(TypeLabel(sharedType, c.Types))} or {A(TypeLabel(constantType, c.Types))}");
                }
                useConstant.Set(instance, true);
                constantValue.Set(instance, inner.Read(n, c));
                return instance;
            },
            (v, c) =>
            {
                if (v is null)
                    return ContentNode.Null();
                var isConstant = (bool)useConstant.Get(v)!;
                var value = constantValue.Get(v);
                var shared = (Asset?)variable.Get(v);
                var fixedValue = (Asset?)constant.Get(v);
                // The asset form has no room for constantValue, so it may be used only when that
                // value is zero or null and nothing is lost by leaving it out.
                var valueIsDefault = Equals(value, valueType.IsValueType ? Activator.CreateInstance(valueType) : null);
                if (isConstant && shared is null && fixedValue is null)
                    return inner.Write(value, c);
                // The inequality means exactly one of the two assets is set. With useConstant
                // false, one asset and a leftover constantValue of 3, the test fails and the
                // reference is written field by field, which keeps the 3.
                if (!isConstant && valueIsDefault && (shared is null) != (fixedValue is null))
                    return WriteReference(shared ?? fixedValue, c);
                return record.Write(v, c);
            },
            inner.Supported);
    }

    // ---------------------------------------------------------------- references

    private static EngineObject? ReadReference(ContentNode node, Type declared, ContentReadContext context)
    {
        const string shape = "a reference: {\"ref\": \"Path/To/Object\"}, {\"asset\": \"Name\"} or {\"template\": \"Name\"}";
        if (node.Kind != ContentNodeKind.Object)
            throw node.Expected(shape);
        string? kind = null;
        ContentNode? target = null, component = null, index = null;
        // Keys may come in any order, so they are gathered first, and the rules on which ones go
        // together are checked afterwards.
        foreach (var (key, value) in node.Members)
        {
            switch (key)
            {
                case "ref" or "asset" or "template":
                    if (kind is not null)
                        throw new ContentException(value, $"a reference gives one of \"ref\", \"asset\" and \"template\", not both \"{kind}\" and \"{key}\"");
                    kind = key;
                    target = value;
                    break;
                case "component": component = value; break;
                case "index": index = value; break;
                default: throw new ContentException(value, $"a reference has no key \"{key}\" (expected ref, asset or template, with component and index)");
            }
        }
        if (kind is null)
            throw node.Expected(shape);
        var name = target!.AsString();
        if (kind == "asset")
        {
            if (component is not null || index is not null)
                throw new ContentException(component ?? index, "an asset reference has no component or index");
            var asset = context.Batch.ResolveAsset(name, target);
            if (!declared.IsInstanceOfType(asset))
                throw new ContentException(target, $"the asset '{name}' is {A(TypeLabel(asset.GetType(), context.Types))}; the field needs {A(TypeLabel(declared, context.Types))}");
            return asset;
        }
        // A path is resolved against the context's scope, while a template is found by name alone.
        var obj = kind == "ref" ? context.Batch.ResolvePath(name, context.Scope!, target) : context.Batch.ResolveTemplate(name, target);
        if (obj is null)
            return null; // a template that failed to build; its own errors say why
        if (component is not null)
        {
            var typeName = component.AsString();
            var componentType = context.Types.Find(typeName, out var error) ?? throw new ContentException(component, error!);
            if (!typeof(Component).IsAssignableFrom(componentType))
                throw new ContentException(component, $"{typeName} is not a component type");
            // A missing index means 0, the first match; WriteReference leaves the index out in
            // just that case.
            var wanted = index is null ? 0 : (int)index.AsInteger(0, int.MaxValue);
            var seen = 0;
            foreach (var c in obj.Components)
            {
                if (!componentType.IsInstanceOfType(c))
                    continue;
                // The index counts only components that are instances of the named type,
                // subclasses included. With index 1 the first match finds seen at 0 and is passed
                // over, and the second finds seen at 1 and is taken.
                if (seen++ < wanted)
                    continue;
                // The field's type is tested only on the chosen component, so a misfit is reported
                // instead of quietly moving on to a later one.
                if (!declared.IsInstanceOfType(c))
                    throw new ContentException(component, $"{A(typeName)} does not fit a field of type {TypeLabel(declared, context.Types)}");
                return c;
            }
            throw new ContentException(component, wanted == 0 ? $"'{name}' has no {typeName} component" : $"'{name}' has no {typeName} component at index {wanted}");
        }
        if (index is not null)
            throw new ContentException(index, "an index needs a component");
        // Without a component key the object itself is preferred where the field can hold it.
        // Otherwise a component or interface field takes the first component that fits, in the
        // object's order.
        if (declared.IsInstanceOfType(obj))
            return obj;
        if (typeof(Component).IsAssignableFrom(declared) || declared.IsInterface)
        {
            foreach (var c in obj.Components)
            {
                if (declared.IsInstanceOfType(c))
                    return c;
            }
            throw new ContentException(target, $"'{name}' has no component of type {TypeLabel(declared, context.Types)}");
        }
        throw new ContentException(target, $"the field needs {A(TypeLabel(declared, context.Types))}, not an object");
    }

    private static ContentNode WriteReference(object? value, ContentWriteContext context)
    {
        switch (value)
        {
            case null:
            // This case stands before the asset and component cases, so a reference to a destroyed
            // object is saved as null and not under a name it no longer answers to.
            case EngineObject { IsDestroyed: true }:
                return ContentNode.Null();
            case Asset a:
                if (string.IsNullOrEmpty(a.Name))
                    throw new ContentException(0, $"refers to an unnamed {TypeLabel(a.GetType(), context.Types)} asset, which a file cannot name");
                return ContentNode.Object().Add("asset", ContentNode.String(a.Name));
            case SceneObject o:
                return ObjectReference(o, context);
            case Component c:
            {
                var node = ObjectReference(c.SceneObject, context);
                var type = c.GetType();
                var name = context.Types.NameOf(type) ?? throw new ContentException(0, $"the component type {type} has no content name");
                node.Add("component", ContentNode.String(name));
                var index = 0;
                // Counts the earlier components that ReadReference would also match, using the
                // same instance test, so subclasses count. For the second of two components of one
                // type the index is 1. Changing the test on one side only would make saved
                // references point at another component.
                foreach (var other in c.SceneObject.Components)
                {
                    if (ReferenceEquals(other, c))
                        break;
                    if (type.IsInstanceOfType(other))
                        index++;
                }
                if (index > 0)
                    node.Add("index", ContentNode.Number(index));
                return node;
            }
            default:
                throw new ContentException(0, $"cannot write a reference to a {value.GetType().Name}");
        }
    }

    private static ContentNode ObjectReference(SceneObject o, ContentWriteContext context)
    {
        var saver = context.Saver ?? throw new ContentException(0, "references are written only inside a document");
        // An object with a path in the document being saved is written by that path; the template
        // name is tried only when there is none.
        if (saver.PathOf(o) is { } path)
            return ContentNode.Object().Add("ref", ContentNode.String(path));
        if (saver.TemplateNameOf(o) is { } template)
            return ContentNode.Object().Add("template", ContentNode.String(template));
        throw new ContentException(0, $"refers to '{o.Path}', which is neither in this document nor a template");
    }

    // ---------------------------------------------------------------- authored events

    private static object? ReadEvent(ContentNode node, ContentReadContext context)
    {
        if (node.IsNull)
            return null;
        var items = node.Kind == ContentNodeKind.Array ? node.Items : throw node.Expected("a list of handlers [{\"target\": ..., \"method\": \"Name\"}]");
        var result = new AuthoredEvent();
        // The payload type depends only on the field and its owner, so it is found once for the
        // whole list.
        var payload = PayloadType(context);
        for (var i = 0; i < items.Count; i++)
        {
            try
            {
                result.handlers.Add(ReadHandler(items[i], payload, context));
            }
            catch (ContentException e)
            {
                throw e.Inside($"[{i}]");
            }
        }
        return result;
    }

    private static AuthoredEventHandler ReadHandler(ContentNode node, Type? payload, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Object)
            throw node.Expected("a handler {\"target\": ..., \"method\": \"Name\", \"arg\": ...}");
        // Gathered before use because checking the argument needs the target's type and the method
        // name, which may come later in the file.
        ContentNode? targetNode = null, methodNode = null, argNode = null;
        foreach (var (key, value) in node.Members)
        {
            switch (key)
            {
                case "target": targetNode = value; break;
                case "method": methodNode = value; break;
                case "arg": argNode = value; break;
                default: throw new ContentException(value, $"a handler has no key \"{key}\" (expected target, method and arg)");
            }
        }
        if (targetNode is null)
            throw new ContentException(node, "a handler needs a \"target\"");
        if (methodNode is null)
            throw new ContentException(node, "a handler needs a \"method\"");
        var handler = new AuthoredEventHandler();
        try
        {
            // The target key must be present but may be null. A null target, written so or left by
            // a template that failed to build, has no type to check against, so the method name
            // and argument are stored unchecked.
            handler.target = targetNode.IsNull ? null : ReadReference(targetNode, typeof(EngineObject), context);
        }
        catch (ContentException e)
        {
            throw e.Inside(".target");
        }
        handler.method = methodNode.AsString();
        if (handler.method.Length == 0)
            throw new ContentException(methodNode, "a handler's method cannot be empty");
        var targetType = handler.target?.GetType();
        try
        {
            // Must follow the target and method, which it uses to choose between argument kinds,
            // and must come before CheckMethod below, which takes the argument type from the kind
            // chosen here.
            ReadArgument(handler, argNode, targetType, payload, context);
        }
        catch (ContentException e)
        {
            throw e.Inside(".arg");
        }
        if (targetType is not null && CheckMethod(targetType, handler.method, handler.ArgumentType, payload) is { } error)
        {
            // A missing operation is the method's fault; an operation that exists but does not fit is the argument's.
            var argumentsFault = argNode is not null && HasOperation(targetType, handler.method);
            throw new ContentException(argumentsFault ? argNode : methodNode, error).Inside(argumentsFault ? ".arg" : ".method");
        }
        return handler;
    }

    /// <summary>
    /// Fills in the handler's argument and its kind. No arg key leaves the kind untouched, whereas
    /// an explicit null sets it to Object with a null reference, so "no argument" and "pass null"
    /// stay different.
    /// </summary>
    private static void ReadArgument(AuthoredEventHandler handler, ContentNode? arg, Type? targetType, Type? payload, ContentReadContext context)
    {
        if (arg is null)
            return;
        switch (arg.Kind)
        {
            case ContentNodeKind.Number when arg.IsInteger:
                handler.intArgument = arg.AsInt();
                handler.argumentKind = ArgumentKind.Int;
                // A whole number also serves an operation that takes a float.
                if (targetType is not null && CheckMethod(targetType, handler.method, typeof(int), payload) is not null
                    && CheckMethod(targetType, handler.method, typeof(float), payload) is null)
                {
                    handler.argumentKind = ArgumentKind.Float;
                    handler.floatArgument = arg.AsFloat();
                    handler.intArgument = 0;
                }
                return;
            case ContentNodeKind.Number:
                handler.argumentKind = ArgumentKind.Float;
                handler.floatArgument = arg.AsFloat();
                return;
            case ContentNodeKind.Bool:
                handler.argumentKind = ArgumentKind.Bool;
                handler.boolArgument = arg.AsBool();
                return;
            case ContentNodeKind.String:
                handler.argumentKind = ArgumentKind.String;
                handler.stringArgument = arg.Text;
                // A name also serves an operation that takes an enum: "Open" for SetState(DoorState).
                if (targetType is not null && CheckMethod(targetType, handler.method, typeof(string), payload) is not null
                    && AuthoredEventHandler.FindMethod(targetType, handler.method, typeof(Enum), payload, out _, wiredOnly: true) is { } takesEnum)
                {
                    var enumType = takesEnum.GetParameters()[0].ParameterType;
                    if (!AuthoredEventHandler.IsEnumName(enumType, arg.Text))
                        throw new ContentException(arg, $"{enumType.Name} has no value \"{arg.Text}\" (expected one of {string.Join(", ", Enum.GetNames(enumType))})");
                    // Only the kind changes; the name stays in stringArgument. WriteEvent writes
                    // both kinds as a string, and the method's signature settles the kind again on
                    // the next read.
                    handler.argumentKind = ArgumentKind.Enum;
                }
                return;
            case ContentNodeKind.Array:
                if (arg.Items.Count != 3 || arg.Items.Any(i => i.Kind != ContentNodeKind.Number))
                    throw arg.Expected("a vector of three numbers [x, y, z]");
                handler.argumentKind = ArgumentKind.Vector3;
                handler.vectorArgument = new System.Numerics.Vector3(arg.Items[0].AsFloat(), arg.Items[1].AsFloat(), arg.Items[2].AsFloat());
                return;
            case ContentNodeKind.Null:
                handler.argumentKind = ArgumentKind.Object;
                return;
            case ContentNodeKind.Object:
                handler.argumentKind = ArgumentKind.Object;
                handler.objectArgument = ReadReference(arg, typeof(EngineObject), context);
                return;
            default:
                throw arg.Expected("a number, true or false, a string, a vector [x, y, z], a reference or null");
        }
    }

    private static ContentNode WriteEvent(object? value, ContentWriteContext context)
    {
        if (value is not AuthoredEvent e)
            return ContentNode.Null();
        var items = new List<ContentNode>(e.handlers.Count);
        for (var i = 0; i < e.handlers.Count; i++)
        {
            var h = e.handlers[i];
            try
            {
                var node = ContentNode.Object()
                    .Add("target", WriteReference(h.target, context))
                    .Add("method", ContentNode.String(h.method));
                // A kind with no case here adds no arg key, which reads back as a handler without
                // an argument.
                switch (h.argumentKind)
                {
                    case ArgumentKind.Int: node.Add("arg", ContentNode.Number(h.intArgument)); break;
                    case ArgumentKind.Float: node.Add("arg", FloatLiteral(h.floatArgument)); break;
                    case ArgumentKind.Bool: node.Add("arg", ContentNode.Bool(h.boolArgument)); break;
                    case ArgumentKind.String: node.Add("arg", ContentNode.String(h.stringArgument)); break;
                    case ArgumentKind.Object: node.Add("arg", WriteReference(h.objectArgument, context)); break;
                    case ArgumentKind.Enum: node.Add("arg", ContentNode.String(h.stringArgument)); break;
                    case ArgumentKind.Vector3:
                        node.Add("arg", ContentNode.Array(FloatLiteral(h.vectorArgument.X), FloatLiteral(h.vectorArgument.Y), FloatLiteral(h.vectorArgument.Z)));
                        break;
                }
                items.Add(node);
            }
            catch (ContentException ex)
            {
                throw ex.Inside($"[{i}]");
            }
        }
        return ContentNode.Array(items);
    }

    /// <summary>A float argument always shows a fraction or exponent, so that it reads back as a float.</summary>
    private static ContentNode FloatLiteral(float f)
    {
        // Infinity and NaN have no form as a number in the file, so they are refused on saving and
        // not left to fail on the next load.
        if (!float.IsFinite(f))
            throw new ContentException(0, $"a float argument must be a finite number, not {f}");
        var node = ContentNode.Number(f);
        // For 2 the node's text is "2", which ReadArgument would take as an int, so it becomes
        // "2.0"; 0.5 already has a fraction and is left alone.
        return node.IsInteger ? ContentNode.Parsed(ContentNodeKind.Number, node.Text + ".0", 0) : node;
    }

    /// <summary>The value a listener passes to its response, for handlers that take it.</summary>
    private static Type? PayloadType(ContentReadContext context)
    {
        // A payload exists only for a field named "response" whose owner derives from
        // ValueChannelListener<T>, and it is then T. Null means that handlers are checked with no
        // payload on offer.
        if (context.FieldName != "response")
            return null;
        for (var t = context.Owner?.GetType(); t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueChannelListener<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// Tells "no such operation" from "exists but does not fit" by looking for phrases in the error
    /// text. The first phrase must stay in step with the message FindMethod produces, or
    /// ReadHandler will blame the wrong key.
    /// </summary>
    private static bool HasOperation(Type target, string method)
        => CheckMethod(target, method, null, null) is not { } e
            || !(e.Contains("has no public operation", StringComparison.Ordinal) || e.Contains(AuthoredEventHandler.NotWired, StringComparison.Ordinal));

    /// <summary>
    /// Returns null when the method can be called with these types, or else the reason it cannot.
    /// The lambda is static and works from the key alone, so each cached answer depends only on the
    /// four values in it.
    /// </summary>
    private static string? CheckMethod(Type target, string method, Type? argument, Type? payload)
        => MethodChecks.GetOrAdd((target, method, argument, payload), static k =>
        {
            // Content reaches only the operations meant to be wired.
            AuthoredEventHandler.FindMethod(k.Item1, k.Item2, k.Item3, k.Item4, out var error, wiredOnly: true);
            return error;
        });

    /// <summary>"a" or "an" before <paramref name="word"/>, then the word.</summary>
    public static string A(string word) => (word.Length > 0 && "AEIOUaeiou".Contains(word[0], StringComparison.Ordinal) ? "an " : "a ") + word;

    /// <summary>A type's name in messages: its content name where it has one.</summary>
    public static string TypeLabel(Type type, TypeRegistry? types)
    {
        if (types?.NameOf(type) is { } name)
            return name;
        if (!type.IsGenericType)
            return type.Name;
        // A generic type's runtime name ends in its arity, as in "List`1", which is cut at the
        // backtick. The arguments are labelled without the registry, so a list of float shows as
        // "List<Single>".
        var baseName = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return $"{baseName}<{string.Join(", ", type.GetGenericArguments().Select(a => TypeLabel(a, null)))}>";
    }
}
