using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>
/// Deep copies for instantiation. Each type's copier is compiled once: authored fields are copied,
/// lists, arrays and plain serializable classes are copied deeply, references to objects inside the
/// copied tree are redirected to their copies, and references to assets and outside objects stay.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> FieldCopiers = new();
    private static readonly Stack<Dictionary<EngineObject, EngineObject>> Maps = new();
    private static readonly Lock MapsLock = new();

    /// <summary>The most entries a map may have held and still be kept for the next copy.</summary>
    internal const int MaxPooledMapEntries = 256;

    /// <summary>Maps kept for reuse (for tests).</summary>
    internal static int PooledMapCount
    {
        get
        {
            lock (MapsLock)
                return Maps.Count;
        }
    }

    /// <summary>How deep plain data may nest in a copy; deeper means it refers to itself.</summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Counts the nested plain objects being copied; kept per thread so that copies running side by
    /// side do not add to each other's depth.
    /// </summary>
    [ThreadStatic] private static int _depth;

    public static Dictionary<EngineObject, EngineObject> RentMap()
    {
        lock (MapsLock)
            return Maps.Count > 0 ? Maps.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
    }

    public static void ReturnMap(Dictionary<EngineObject, EngineObject> map)
    {
        // Clearing empties every bucket, however few were used: a map that grew for a whole level would
        // make each later copy of a ball pay for the level. Such a map is left to the collector.
        if (map.Count > MaxPooledMapEntries)
            return;
        map.Clear();
        lock (MapsLock)
            Maps.Push(map);
    }

    /// <summary>Copies a tree into a detached tree; <paramref name="map"/> receives original → copy for objects and components.</summary>
    public static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CreateShells(source, null, map);
        CopyFields(source, map);
        return copy;
    }

    /// <summary>A copy of an asset with its authored values (a material instance, say).</summary>
    public static Asset CloneAsset(Asset asset)
    {
        var copy = (Asset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        var map = RentMap();
        try
        {
            // Entered before the fields are copied, so a field in which the asset refers to itself
            // ends up pointing at the copy.
            map[asset] = copy;
            For(asset.GetType())(asset, copy, map);
        }
        finally
        {
            ReturnMap(map);
        }
        copy.Name = asset.Name + " (Instance)";
        // Runs last, so OnLoaded sees the copied fields and the new name.
        copy.OnLoaded();
        return copy;
    }

    private static SceneObject CreateShells(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        copy.ComponentList.EnsureCapacity(source.ComponentList.Count);
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        var components = source.ComponentList;
        if (components[0].GetType() != typeof(Transform))
            copy.AddComponent(components[0].GetType());
        map[components[0]] = copy.Transform;
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            map[c] = copy.AddComponent(c.GetType());
        }
        if (parent is not null)
            copy.Transform.SetParentRaw(parent);
        foreach (var child in source.Transform.Children)
        {
            if (!child.IsDestroyed)
                CreateShells(child.SceneObject, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyFields(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var c in source.ComponentList)
        {
            if (!c.IsDestroyed && map.TryGetValue(c, out var target))
            {
                c.OnBeforeFieldsRead();
                For(c.GetType())(c, target, map);
                if (target is Transform t)
                    t.MarkDirty();
            }
        }
        foreach (var child in source.Transform.Children)
        {
            if (!child.IsDestroyed)
                CopyFields(child.SceneObject, map);
        }
    }

    /// <summary>The compiled field copier of a type (authored fields only).</summary>
    internal static Action<object, object, Dictionary<EngineObject, EngineObject>> For(Type type)
        => FieldCopiers.GetOrAdd(type, Build);

    /// <summary>
    /// Builds a delegate that casts both objects to the type and assigns field by field. Nested
    /// types are not compiled here: CopyValue only emits a call to CopyOf, and ValueCopier picks
    /// its copier on first use. That lets a class with a field of its own type be built without
    /// endless recursion.
    /// </summary>
    private static Action<object, object, Dictionary<EngineObject, EngineObject>> Build(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in TypeModel.Of(type).Fields)
        {
            var value = Expression.Field(s, f.Field);
            body.Add(Expression.Assign(Expression.Field(d, f.Field), CopyValue(value, f.FieldType, map)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Dictionary<EngineObject, EngineObject>>>(
            Expression.Block([s, d], body), src, dst, map).Compile();
    }

    /// <summary>The expression that copies one value of a field's type.</summary>
    private static Expression CopyValue(Expression value, Type type, ParameterExpression map)
    {
        if (NeedsNoCopy(type))
            return value;
        var method = typeof(ObjectCopier).GetMethod(nameof(CopyOf), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
        return Expression.Call(method, value, map);
    }

    /// <summary>Values copied by assignment: primitives, enums, strings and structs (authored structs hold no references).</summary>
    private static bool NeedsNoCopy(Type type) => type.IsValueType || type == typeof(string);

    private static T CopyOf<T>(T value, Dictionary<EngineObject, EngineObject> map) => ValueCopier<T>.Copy(value, map);

    /// <summary>Per-type copy of a single value, chosen once per type.</summary>
    private static class ValueCopier<T>
    {
        /// <summary>
        /// The choice rests on the declared type T, such as a list's element type, and not on the
        /// runtime type of each value.
        /// </summary>
        public static readonly Func<T, Dictionary<EngineObject, EngineObject>, T> Copy = Choose();

        private static Func<T, Dictionary<EngineObject, EngineObject>, T> Choose()
        {
            var type = typeof(T);
            // An engine object found in the map was copied along, so its copy is returned; null
            // and objects outside the map come back unchanged.
            if (typeof(EngineObject).IsAssignableFrom(type))
                return static (v, map) => v is EngineObject o && map.TryGetValue(o, out var copy) ? (T)(object)copy : v;
            if (type.IsArray && type.GetArrayRank() == 1)
            {
                var element = type.GetElementType()!;
                var m = typeof(ObjectCopier).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
                return m.CreateDelegate<Func<T, Dictionary<EngineObject, EngineObject>, T>>();
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var m = typeof(ObjectCopier).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
                return m.CreateDelegate<Func<T, Dictionary<EngineObject, EngineObject>, T>>();
            }
            if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract)
            {
                // Plain authored data: a fresh instance with its authored fields copied.
                var fields = For(type);
                var create = CreateInstance(type);
                // Only engine objects go into the map, so a plain object reached through two
                // fields is copied twice, and a cycle of plain data recurses until the depth check
                // stops it.
                return (v, map) =>
                {
                    if (v is null)
                        return v;
                    // The 64th nested object is still copied and the 65th throws. The counter is
                    // reset by hand because this level has not entered the try, so its finally
                    // will not undo the increment.
                    if (++_depth > MaxDepth)
                    {
                        _depth = 0;
                        throw new InvalidOperationException($"Cannot copy {type.Name}: its data nests deeper than {MaxDepth} levels (does it refer to itself?).");
                    }
                    try
                    {
                        var boxed = create();
                        fields(v, boxed, map);
                        return (T)boxed;
                    }
                    finally
                    {
                        // When a deeper level has thrown and set the counter to 0, the 64 outer
                        // levels unwind through here; the clamp holds it at 0 where it would
                        // otherwise fall to -64.
                        _depth = Math.Max(0, _depth - 1);
                    }
                };
            }
            // Structs, as list elements for instance, are copied by value here, while a value of
            // an interface or abstract class type is shared between original and copy.
            return static (v, _) => v;
        }
    }

    private static Func<object> CreateInstance(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        return () => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Null stays null rather than becoming an empty array, and elements go through ValueCopier, so
    /// references inside them are redirected too.
    /// </summary>
    private static TElement[]? CopyArray<TElement>(TElement[]? source, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
            return null;
        var copy = new TElement[source.Length];
        for (var i = 0; i < source.Length; i++)
            copy[i] = ValueCopier<TElement>.Copy(source[i], map);
        return copy;
    }

    private static List<TElement>? CopyList<TElement>(List<TElement>? source, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
            return null;
        var copy = new List<TElement>(source.Count);
        foreach (var item in source)
            copy.Add(ValueCopier<TElement>.Copy(item, map));
        return copy;
    }
}
