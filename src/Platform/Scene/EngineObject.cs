namespace Platform;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. An engine object can be
/// destroyed; after that <see cref="IsDestroyed"/> is true and <see cref="EngineObjectExtensions.IsAlive"/>
/// is false, while the C# reference itself stays valid.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Instantiates a copy of a template object, component or a live object in the current world.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => World.Current.Instantiate(original, null, null, null);

    /// <summary>Instantiates a copy under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => World.Current.Instantiate(original, null, null, parent);

    /// <summary>Instantiates a copy at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => World.Current.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.CurrentOrNull?.Destroy(obj);

    /// <summary>Destroys the object once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.CurrentOrNull?.Destroy(obj, delay);

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.CurrentOrNull?.DestroyImmediate(obj);

    /// <summary>Marks a root object (or the root of a component's object) to survive level unloads.</summary>
    public static void KeepAlive(EngineObject obj) => World.Current.KeepAlive(obj);

    /// <summary>The first active live component of type <typeparamref name="T"/> in the world, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();

    /// <summary>All live components of type <typeparamref name="T"/> on active objects.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>All loaded objects of type <typeparamref name="T"/>, assets included.</summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class => World.Current.FindObjectsOfTypeAll<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
