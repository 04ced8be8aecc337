namespace Platform;

// Objects joining the world: created, added as trees, registered as templates and assets.
public sealed partial class World
{
    /// <summary>Creates a live empty object (under <paramref name="parent"/> when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>
    /// Makes a detached object tree live (as a root, or under <paramref name="parent"/> keeping its local
    /// pose). Creation and enable hooks run for its active objects, depth first in component order.
    /// </summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        RequireDetachedRoot(root);
        _templates.Remove(root);
        Adopt(root);
        ReserveRoots();
        Routines.ReserveCalls();
        if (parent is null)
            _roots.Add(root);
        else
        {
            if (!ReferenceEquals(parent.SceneObject.World, this))
                throw new InvalidOperationException($"The parent '{parent.Name}' is not in this world.");
            root.Transform.SetParentRaw(parent);
        }
        if (root.ActiveInHierarchy)
            Activate(root);
        return root;
    }

    /// <summary>
    /// Makes several detached root trees live together: all of them join the world first, then the
    /// creation and enable hooks run tree by tree. A creation hook in the first tree can so find an
    /// object of the last one (the main camera, say).
    /// </summary>
    public void AddRoots(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
            RequireDetachedRoot(root);
        foreach (var root in roots)
        {
            _templates.Remove(root);
            Adopt(root);
            _roots.Add(root);
        }
        // One activation for all of them: the later trees' cameras count as pending while the first trees' hooks run.
        _activating++;
        try
        {
            foreach (var root in roots)
            {
                if (root.ActiveInHierarchy && !root.IsDestroyed && ReferenceEquals(root.World, this))
                    ActivateTree(root);
            }
        }
        finally
        {
            _activating--;
        }
    }

    private static void RequireDetachedRoot(SceneObject root)
    {
        if (root.World is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a world.");
        if (root.Transform.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' is not the root of its tree.");
        if (root.IsDestroyed)
            throw new InvalidOperationException($"'{root.Name}' was destroyed.");
    }

    /// <summary>Registers a template so that searches over all objects and the content tools can see it.</summary>
    public void AddTemplate(SceneObject template)
    {
        if (template.World is not null)
            throw new InvalidOperationException($"'{template.Name}' is live; templates are detached trees.");
        if (!_templates.Contains(template))
            _templates.Add(template);
    }

    /// <summary>Registers a loaded asset.</summary>
    public void AddAsset(Asset asset)
    {
        if (!_assets.Contains(asset))
            _assets.Add(asset);
    }

    /// <summary>
    /// Objects taken off their parents become roots (a burst ball leaves its effect behind), so room for
    /// twice the roots is made as objects are added, in a frame that makes objects anyway.
    /// </summary>
    private void ReserveRoots()
    {
        if (_roots.Count * 2 > _roots.Capacity)
            _roots.Capacity = Math.Max(16, _roots.Count * 2);
    }

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    private void Adopt(SceneObject o)
    {
        o.World = this;
        foreach (var c in o.ComponentList)
            c.Sequence = _nextSequence++;
        foreach (var child in o.Transform.Children)
            Adopt(child.SceneObject);
    }
}
