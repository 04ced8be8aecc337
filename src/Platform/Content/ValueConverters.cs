using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Platform.Content;

/// <summary>
/// The table of value readers and writers by field type, which other folders extend. Built in: the
/// numbers, bool, string, <see cref="Vector2"/>/<see cref="Vector3"/>/<see cref="Vector4"/> as arrays
/// (a <see cref="Vector4"/> colour also as "#RRGGBB" or "#RRGGBBAA"), <see cref="Quaternion"/> as
/// [x, y, z, w] or {"euler": [x, y, z]} in degrees, <see cref="Color"/> as "#RRGGBBAA" (written so
/// whenever that is exact) or [r, g, b, a]. Enums, lists, arrays, references, value references,
/// authored events and [Serializable] classes need no entry.
/// </summary>
public static class ValueConverters
{
    private static readonly ConcurrentDictionary<Type, Entry> Table = new();

    static ValueConverters()
    {
        RegisterBuiltIn<bool>((n, _) => n.AsBool(), (v, _) => ContentNode.Bool(v));
        RegisterBuiltIn<byte>((n, _) => (byte)n.AsInteger(byte.MinValue, byte.MaxValue), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<sbyte>((n, _) => (sbyte)n.AsInteger(sbyte.MinValue, sbyte.MaxValue), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<short>((n, _) => (short)n.AsInteger(short.MinValue, short.MaxValue), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<ushort>((n, _) => (ushort)n.AsInteger(ushort.MinValue, ushort.MaxValue), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<int>((n, _) => n.AsInt(), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<uint>((n, _) => (uint)n.AsInteger(uint.MinValue, uint.MaxValue), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<long>((n, _) => n.AsInteger(), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<ulong>((n, _) => ReadULong(n), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<float>((n, _) => n.AsFloat(), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<double>((n, _) => n.AsDouble(), (v, _) => ContentNode.Number(v));
        RegisterBuiltIn<char>((n, _) => n.AsString() is [var c] ? c : throw n.Expected("a single character"), (v, _) => ContentNode.String(v.ToString()));
        RegisterBuiltIn<string>((n, _) => n.AsString(), (v, _) => ContentNode.String(v));
        RegisterBuiltIn<Vector2>((n, _) => ReadVector2(n), (v, _) => Floats(v.X, v.Y));
        RegisterBuiltIn<Vector3>((n, _) => ReadVector3(n), (v, _) => Floats(v.X, v.Y, v.Z));
        RegisterBuiltIn<Vector4>((n, _) => ReadVector4(n), (v, _) => Floats(v.X, v.Y, v.Z, v.W));
        RegisterBuiltIn<Quaternion>((n, _) => ReadQuaternion(n), (v, _) => Floats(v.X, v.Y, v.Z, v.W));
        RegisterBuiltIn<Color>((n, _) => Color.FromVector4(ReadVector4(n)), (v, _) => WriteColor(v));
    }

    /// <summary>Bumped when the table changes, so cached readers are rebuilt.</summary>
    internal static int Version => _version;

    private static int _version;

    /// <summary>Sets the reader and writer for fields of exactly <paramref name="type"/>. Null values of reference types never reach them.</summary>
    public static void Register(Type type, Func<ContentNode, ContentReadContext, object?> read, Func<object, ContentWriteContext, ContentNode> write)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        Table[type] = new Entry(read, write, Explicit: true);
        Interlocked.Increment(ref _version);
    }

    /// <inheritdoc cref="Register(Type, Func{ContentNode, ContentReadContext, object?}, Func{object, ContentWriteContext, ContentNode})"/>
    public static void Register<T>(Func<ContentNode, ContentReadContext, T> read, Func<T, ContentWriteContext, ContentNode> write)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        Register(typeof(T), (n, c) => read(n, c), (v, c) => write((T)v, c));
    }

    /// <summary>True when values of <paramref name="type"/> have an entry in the table.</summary>
    public static bool Has(Type type)
    {
        TypeRegistry.Default.EnsureScanned(); // finds the converters of the engine's assemblies
        return Table.ContainsKey(type);
    }

    internal static bool TryGet(Type type, out Func<ContentNode, ContentReadContext, object?> read, out Func<object, ContentWriteContext, ContentNode> write)
    {
        TypeRegistry.Default.EnsureScanned();
        if (Table.TryGetValue(type, out var e))
        {
            read = e.Read;
            write = e.Write;
            return true;
        }
        read = null!;
        write = null!;
        return false;
    }

    /// <summary>Registers <paramref name="type"/> if it is a concrete <see cref="ValueConverter{T}"/>; called by the type registry's scan.</summary>
    internal static void Discover(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            return;
        for (var b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (!b.IsGenericType || b.GetGenericTypeDefinition() != typeof(ValueConverter<>))
                continue;
            var valueType = b.GetGenericArguments()[0];
            if (Table.TryGetValue(valueType, out var existing) && existing.Explicit)
                return;
            var adapter = (IAdapter)Activator.CreateInstance(typeof(Adapter<>).MakeGenericType(valueType), Activator.CreateInstance(type))!;
            Table[valueType] = new Entry(adapter.Read, adapter.Write, Explicit: false);
            Interlocked.Increment(ref _version);
            return;
        }
    }

    // ---------------------------------------------------------------- built-in readers

    private static void RegisterBuiltIn<T>(Func<ContentNode, ContentReadContext, T> read, Func<T, ContentWriteContext, ContentNode> write)
        => Table[typeof(T)] = new Entry((n, c) => read(n, c), (v, c) => write((T)v, c), Explicit: false);

    private static ulong ReadULong(ContentNode n)
    {
        if (!n.IsInteger)
            throw n.Expected("a whole number");
        return ulong.TryParse(n.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ContentException(n, $"{n.Text} is out of range (0 to {ulong.MaxValue})");
    }

    private static ContentNode Floats(params ReadOnlySpan<float> values)
    {
        var items = new ContentNode[values.Length];
        for (var i = 0; i < values.Length; i++)
            items[i] = ContentNode.Number(values[i]);
        return ContentNode.Array(items);
    }

    private static float Item(IReadOnlyList<ContentNode> items, int i)
    {
        try
        {
            return items[i].AsFloat();
        }
        catch (ContentException e)
        {
            throw e.Inside($"[{i}]");
        }
    }

    private static Vector2 ReadVector2(ContentNode n)
    {
        var a = n.AsArray(2);
        return new Vector2(Item(a, 0), Item(a, 1));
    }

    private static Vector3 ReadVector3(ContentNode n)
    {
        var a = n.AsArray(3);
        return new Vector3(Item(a, 0), Item(a, 1), Item(a, 2));
    }

    private static Vector4 ReadVector4(ContentNode n)
    {
        if (n.Kind == ContentNodeKind.String)
            return ReadHexColour(n);
        var a = n.AsArray(4);
        return new Vector4(Item(a, 0), Item(a, 1), Item(a, 2), Item(a, 3));
    }

    /// <summary>A colour as "#RRGGBBAA" when every channel is exactly a step of 1/255 from 0 to 1, otherwise as four numbers.</summary>
    private static ContentNode WriteColor(Color c)
    {
        var hex = c.ToHex();
        return Color.TryParse(hex, out var back) && back == c ? ContentNode.String(hex) : Floats(c.R, c.G, c.B, c.A);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as (r, g, b, a) from 0 to 1.</summary>
    private static Vector4 ReadHexColour(ContentNode n)
    {
        var s = n.Text;
        if (s.Length is not (7 or 9) || s[0] != '#'
            || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new ContentException(n, $"expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found {n.Describe()}");
        if (s.Length == 7)
            v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    private static Quaternion ReadQuaternion(ContentNode n)
    {
        if (n.Kind == ContentNodeKind.Object)
        {
            if (n.Members.Count != 1 || n["euler"] is not { } euler)
                throw new ContentException(n, "expected a rotation as [x, y, z, w] or {\"euler\": [x, y, z]}");
            try
            {
                return Rotation.Euler(ReadVector3(euler));
            }
            catch (ContentException e)
            {
                throw e.Inside(".euler");
            }
        }
        if (n.Kind != ContentNodeKind.Array)
            throw n.Expected("a rotation as [x, y, z, w] or {\"euler\": [x, y, z]}");
        var a = n.AsArray(4);
        var q = new Quaternion(Item(a, 0), Item(a, 1), Item(a, 2), Item(a, 3));
        var length = q.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
            throw new ContentException(n, "a rotation cannot have zero length");
        // Unit rotations are kept exactly as written, so that saving and loading again changes nothing.
        return MathF.Abs(length - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;
    }

    private sealed record Entry(Func<ContentNode, ContentReadContext, object?> Read, Func<object, ContentWriteContext, ContentNode> Write, bool Explicit);

    private interface IAdapter
    {
        object? Read(ContentNode node, ContentReadContext context);
        ContentNode Write(object value, ContentWriteContext context);
    }

    private sealed class Adapter<T>(ValueConverter<T> converter) : IAdapter
    {
        public object? Read(ContentNode node, ContentReadContext context) => converter.Read(node, context);
        public ContentNode Write(object value, ContentWriteContext context) => converter.Write((T)value, context);
    }
}
