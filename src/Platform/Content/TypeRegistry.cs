using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Platform.Content;

/// <summary>
/// The names content files give types. Every component, asset and [Serializable] class of the engine and
/// of the assemblies built on it is known by its plain name ("PinBehaviour"); where two share a plain
/// name, each is written with its namespace ("Varnel.TrackBuilder.PlayerController"), and a type in the
/// global namespace keeps the plain name. Closed generic assets carry names of their own
/// (<c>FloatValue</c> is <c>SharedValue&lt;float&gt;</c>); <see cref="Register"/> adds more.
/// </summary>
public sealed class TypeRegistry
{
    private static readonly Lazy<TypeRegistry> LazyDefault = new(() => new TypeRegistry(scanAssemblies: true));

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Type> _aliases = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _aliasOf = [];
    private readonly Dictionary<string, Type?> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byPlainName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _known = [];
    private readonly HashSet<Assembly> _scanned = [];
    private readonly Queue<Assembly> _pending = new();

    /// <summary>A registry with the built-in names and, when <paramref name="scanAssemblies"/>, every type of the loaded assemblies that build on the engine.</summary>
    public TypeRegistry(bool scanAssemblies = false)
    {
        RegisterBuiltIns();
        if (!scanAssemblies)
            return;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            lock (_lock)
                _pending.Enqueue(e.LoadedAssembly);
        };
        foreach (var a in FindAssemblies())
            _pending.Enqueue(a);
    }

    /// <summary>The registry the loader and saver use unless given another one.</summary>
    public static TypeRegistry Default => LazyDefault.Value;

    /// <summary>
    /// Gives <paramref name="type"/> the content name <paramref name="name"/> (or, without one, makes it
    /// known under its plain and full names). An explicit name wins over scanned names.
    /// </summary>
    public void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters || type.IsAbstract || type.IsInterface)
            throw new ArgumentException($"{type} is not a concrete type.", nameof(type));
        lock (_lock)
        {
            if (name is null)
            {
                AddScanned(type);
                return;
            }
            if (_aliases.TryGetValue(name, out var existing) && existing != type)
                throw new ArgumentException($"The content name '{name}' already belongs to {existing}.", nameof(name));
            _aliases[name] = type;
            _aliasOf.TryAdd(type, name);
        }
    }

    /// <summary>Makes every component, asset and [Serializable] type of <paramref name="assembly"/> known.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        lock (_lock)
            Scan(assembly);
    }

    /// <summary>Scans the assemblies loaded since the last look-up (their converters and art libraries are found on the way).</summary>
    internal void EnsureScanned()
    {
        lock (_lock)
            Drain();
    }

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public Type? Find(string name, out string? error)
    {
        lock (_lock)
        {
            Drain();
            error = null;
            if (_aliases.TryGetValue(name, out var alias))
                return alias;
            if (_byFullName.TryGetValue(name, out var full))
            {
                if (full is not null)
                    return full;
                error = $"two assemblies define the type '{name}'";
                return null;
            }
            if (_byPlainName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                    return list[0];
                error = $"the type name '{name}' is ambiguous: write one of {string.Join(", ", list.Select(FullName).Order(StringComparer.Ordinal))}";
                return null;
            }
            error = $"unknown type '{name}'";
            return null;
        }
    }

    /// <summary>The name content files use for <paramref name="type"/>, or null when it has none (an unnamed closed generic).</summary>
    public string? NameOf(Type type)
    {
        lock (_lock)
        {
            Drain();
            if (_aliasOf.TryGetValue(type, out var alias))
                return alias;
            if (type.IsGenericType)
                return null;
            if (!_known.Contains(type))
                AddScanned(type);
            var plain = PlainName(type);
            if (!_aliases.ContainsKey(plain) && _byPlainName.TryGetValue(plain, out var list) && list.Count == 1)
                return plain;
            return FullName(type);
        }
    }

    /// <summary>The type's name without namespace or declaring types: "PlayerController".</summary>
    public static string PlainName(Type type) => type.Name;

    /// <summary>The namespace-qualified name, nested types joined with dots: "Varnel.TrackBuilder.PlayerController".</summary>
    public static string FullName(Type type)
    {
        var name = type.Name;
        for (var d = type.DeclaringType; d is not null; d = d.DeclaringType)
            name = d.Name + "." + name;
        return string.IsNullOrEmpty(type.Namespace) ? name : type.Namespace + "." + name;
    }

    private void RegisterBuiltIns()
    {
        void Alias<T>(string name)
        {
            _aliases[name] = typeof(T);
            _aliasOf[typeof(T)] = name;
        }
        Alias<SharedValue<float>>("FloatValue");
        Alias<SharedValue<int>>("IntValue");
        Alias<SharedValue<bool>>("BoolValue");
        Alias<SharedValue<string>>("StringValue");
        Alias<SharedValue<SceneObject>>("ObjectValue");
        Alias<SharedConstant<float>>("FloatConstant");
        Alias<SharedConstant<int>>("IntConstant");
        Alias<SharedConstant<bool>>("BoolConstant");
        Alias<EventChannel<int>>("IntEventChannel");
        Alias<EventChannel<float>>("FloatEventChannel");
        Alias<EventChannel<bool>>("BoolEventChannel");
        Alias<EventChannel<string>>("StringEventChannel");
        Alias<EventChannel<SceneObject>>("ObjectEventChannel");
        Alias<EventChannel<Vector2>>("Vector2EventChannel");
        Alias<SharedList<SceneObject>>("ObjectList");
        Alias<SharedList<int>>("IntList");
        Alias<SharedList<float>>("FloatList");
        Scan(typeof(TypeRegistry).Assembly);
    }

    /// <summary>The engine's assembly and those that reference it: loaded ones, and the program's own next to it.</summary>
    private static IEnumerable<Assembly> FindAssemblies()
    {
        var engine = typeof(TypeRegistry).Assembly.GetName().Name;
        var found = new List<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            found.Add(a);
        // Assemblies load lazily, so a game assembly may not be loaded yet when content is first read:
        // those beside the program that reference the engine are loaded (their references are read
        // from the file, so other libraries stay unloaded).
        try
        {
            foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            {
                try
                {
                    if (ReferencesEngine(path, engine))
                        found.Add(Assembly.Load(AssemblyName.GetAssemblyName(path)));
                }
                catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException or InvalidOperationException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return found.Where(a => !a.IsDynamic && (a.GetName().Name == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine))).Distinct();
    }

    /// <summary>True when the assembly file at <paramref name="path"/> references the assembly named <paramref name="engine"/>.</summary>
    private static bool ReferencesEngine(string path, string? engine)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata)
            return false;
        var metadata = pe.GetMetadataReader();
        if (!metadata.IsAssembly)
            return false;
        foreach (var handle in metadata.AssemblyReferences)
        {
            if (metadata.StringComparer.Equals(metadata.GetAssemblyReference(handle).Name, engine ?? ""))
                return true;
        }
        return false;
    }

    private void Drain()
    {
        while (_pending.Count > 0)
        {
            var a = _pending.Dequeue();
            var engine = typeof(TypeRegistry).Assembly.GetName().Name;
            if (a.IsDynamic || (a.GetName().Name != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engine)))
                continue;
            Scan(a);
        }
    }

    private void Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly))
            return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t is null || t.ContainsGenericParameters || t.Name.Contains('<', StringComparison.Ordinal))
                continue;
            if (!t.IsAbstract && !t.IsInterface && IsContentType(t))
                AddScanned(t);
            ValueConverters.Discover(t);
            if (!t.IsAbstract && typeof(IArtLibrary).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                ((IArtLibrary)Activator.CreateInstance(t)!).Register();
        }
    }

    private static bool IsContentType(Type t)
        => typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)
            || (t.IsDefined(typeof(SerializableAttribute), false) && (t.IsClass || (t.IsValueType && !t.IsEnum)) && !typeof(Delegate).IsAssignableFrom(t));

    private void AddScanned(Type t)
    {
        if (!_known.Add(t))
            return;
        var full = FullName(t);
        // A second type with the same full name (two assemblies) makes that name unusable.
        _byFullName[full] = _byFullName.TryGetValue(full, out var other) && other != t ? null : t;
        var plain = PlainName(t);
        if (!_byPlainName.TryGetValue(plain, out var list))
            _byPlainName[plain] = list = [];
        list.Add(t);
    }
}
