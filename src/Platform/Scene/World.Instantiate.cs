using System.Numerics;

namespace Platform;

// Copies and destruction: instantiate, destroy now or at a frame's end, unload, quit.
public sealed partial class World
{
    /// <summary>
    /// Copies a template, a live object or the object of a component into this world. References inside
    /// the copied tree point to the copies; references to assets and outside objects stay. Returns the
    /// copy of <paramref name="original"/> (for a component, the matching component of the copy).
    /// </summary>
    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate '{original.Name}': it was destroyed.", nameof(original));
        if (original is Asset asset)
            return (T)(EngineObject)ObjectCopier.CloneAsset(asset);
        var source = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var map = ObjectCopier.RentMap();
        try
        {
            var copy = ObjectCopier.CopyTree(source, map);
            copy.Name = source.Name + "(Clone)";
            if (parent is not null && !ReferenceEquals(parent.SceneObject.World, this))
                throw new ArgumentException($"The parent '{parent.Name}' is not in this world.", nameof(parent));
            var t = copy.Transform;
            if (parent is null && source.Transform.Parent is not null)
            {
                // A copy of a child object becomes a root where the original stands.
                t.LocalPosition = source.Transform.Position;
                t.LocalRotation = source.Transform.Rotation;
                t.LocalScale = source.Transform.LossyScale;
            }
            if (position is { } p)
                t.LocalPosition = parent is null ? p : parent.InverseTransformPoint(p);
            if (rotation is { } r)
                t.LocalRotation = parent is null ? r : Quaternion.Inverse(parent.Rotation) * r;
            Add(copy, parent);
            return (T)map[original];
        }
        finally
        {
            ObjectCopier.ReturnMap(map);
        }
    }

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || _destroyQueue.Contains(obj))
            return;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object or component once <paramref name="delay"/> game seconds have passed (at a frame's end).</summary>
    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }
        _delayedDestroys.Add((obj, Clock.GameTime + delay));
    }

    /// <summary>Destroys an object, component or asset at once: disable and destroy hooks run now.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { IsDestroyed: true }:
                return;
            case Asset a:
                a.IsDestroyed = true;
                _assets.Remove(a);
                return;
            case Transform t:
                DestroyTree(t.SceneObject);
                return;
            case Component c:
                DestroyComponent(c);
                return;
            case SceneObject o:
                DestroyTree(o);
                return;
        }
    }

    /// <summary>Marks the root of <paramref name="obj"/>'s tree to survive <see cref="UnloadScene"/>.</summary>
    public void KeepAlive(EngineObject obj)
    {
        var o = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (o is null)
            return;
        var root = o.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, o))
            Log.DeveloperWarning($"Keep-alive applies to root objects; '{root.Name}' is kept alive for '{o.Name}'.");
        root.IsKeptAlive = true;
    }

    /// <summary>Destroys every root object that is not kept alive (a level or scene change).</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsKeptAlive)
                DestroyImmediate(root);
        }
    }

    /// <summary>Tells every component the application is quitting, then destroys every object.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        foreach (var root in _roots.ToArray())
            VisitComponents(root, static (w, c) => w.Call(c, Hooks.OnApplicationQuit));
        foreach (var root in _roots.ToArray())
            DestroyImmediate(root);
        Preferences.Save();
    }

    private void RunDestroys()
    {
        var now = Clock.GameTime + Clock.DueSlack;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= _delayedDestroys[i].At)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy hooks may queue more destruction; those go in the same frame.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        if (o.World is null)
        {
            MarkDestroyed(o);
            _templates.Remove(o);
            return;
        }
        if (o.ActiveInHierarchy)
            Deactivate(o);
        CallDestroyHooks(o);
        var parent = o.Transform.Parent;
        if (parent is null)
            _roots.Remove(o);
        else
            parent.Children.Remove(o.Transform);
        MarkDestroyed(o);
    }

    private void CallDestroyHooks(SceneObject o) => VisitComponents(o, static (w, c) =>
    {
        if (c.Awoken)
            w.Call(c, Hooks.OnDestroy);
    });

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            if (o.World is not null)
            {
                Routines.StopAll(c);
                Routines.CancelInvoke(c, null);
            }
            c.IsDestroyed = true;
        }
        _fixedUpdates.MarkDirty();
        _updates.MarkDirty();
        _lateUpdates.MarkDirty();
        foreach (var child in o.Transform.Children)
            MarkDestroyed(child.SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.SceneObject.World is null)
        {
            c.IsDestroyed = true;
            c.SceneObject.RemoveComponent(c);
            return;
        }
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, Hooks.OnDisable);
        }
        if (c.Awoken)
            Call(c, Hooks.OnDestroy);
        Routines.StopAll(c);
        Routines.CancelInvoke(c, null);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
        _fixedUpdates.MarkDirty();
        _updates.MarkDirty();
        _lateUpdates.MarkDirty();
    }
}
