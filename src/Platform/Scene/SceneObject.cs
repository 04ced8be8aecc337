namespace Platform;

/// <summary>
/// An object in a world or in a template: a name, a tag, a layer (0–31), an own active flag, one
/// <see cref="Transform"/> and an ordered list of components. Created with <c>new</c> it is a detached
/// template object; <see cref="World.CreateObject"/> or <see cref="World.Add"/> make objects live.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private Transform _transform;
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>A detached object (a template, or a tree being built before it is added to a world).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        _transform = new Transform();
        _transform.TypeInfo = ComponentTypeInfo.Of(typeof(Transform));
        _transform.Attach(this);
        _components.Add(_transform);
    }

    /// <summary>The world the object lives in, or null for a template.</summary>
    public World? World { get; internal set; }

    public Transform Transform => _transform;

    public string Tag { get; set; } = "Untagged";

    /// <summary>The collision and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            World?.OnLayerChanged(this);
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = _transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True once kept alive across level unloads.</summary>
    public bool IsKeptAlive { get; internal set; }

    /// <summary>The components in order; the transform is always first.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    [Wired]
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World?.OnActiveChanged(this, wasActive);
    }

    /// <summary>Adds a component; on a live active object its creation and enable hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type given at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var info = ComponentTypeInfo.Of(type);
        var component = info.Create();
        component.TypeInfo = info;
        component.Attach(this);
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The path of names from the root, like "Level/Pins/Pin 3".</summary>
    public string Path
    {
        get
        {
            var parent = _transform.Parent;
            return parent is null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(list);
        foreach (var child in _transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    private Component ReplaceTransform(Type type)
    {
        if (_transform.GetType() == type)
            return _transform;
        var info = ComponentTypeInfo.Of(type);
        var replacement = (Transform)info.Create();
        replacement.TypeInfo = info;
        replacement.Attach(this);
        replacement.CopyPoseFrom(_transform);
        var parent = _transform.Parent;
        var children = _transform.Children.ToArray();
        var index = _transform.GetSiblingIndex();
        if (parent is not null)
        {
            parent.Children[index] = replacement;
            replacement.AdoptParent(parent);
        }
        foreach (var child in children)
            child.SetParentRaw(replacement);
        _transform.Children.Clear();
        _transform.IsDestroyed = true;
        _components[0] = replacement;
        _transform = replacement;
        return replacement;
    }
}
