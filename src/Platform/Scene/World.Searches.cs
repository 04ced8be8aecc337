namespace Platform;

// Searches over objects, templates and assets.
public sealed partial class World
{
    /// <summary>The loaded asset of type <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public T? FindAsset<T>(string name) where T : Asset
    {
        foreach (var a in _assets)
        {
            if (a is T t && a.Name == name && !a.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>A live object by path from a root, like "Canvas/Pause/Button".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed)
                continue;
            if (slash < 0)
                return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null)
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active live object, depth first from the roots.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every loaded object of type <typeparamref name="T"/>: components of live objects (active or not) and templates, and assets.</summary>
    public List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var list = FindObjectsOfType<T>(true);
        foreach (var t in _templates)
            list.AddRange(t.GetComponentsInChildren<T>(true));
        foreach (var a in _assets)
        {
            if (a is T t && !a.IsDestroyed)
                list.Add(t);
        }
        return list;
    }
}
