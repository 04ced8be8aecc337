/*
 * Turns changes to objects and components into hook calls. Adding a component, switching an object
 * or moving it to another parent leads to Activate, ActivateComponent or Deactivate, which go down
 * the tree from parent to children. The Awoken, EnabledCalled and StartQueued flags on each
 * component record what has run, so hooks that change the tree again cause no repeated calls.
 * Hooks run through Call, which contains their exceptions. Deactivate and VisitComponents walk
 * over copies on the shared _walkStack, and each must drop its own stretch when done.
 */
namespace Platform;

// The life cycle of components: awake, enable, start, disable, destroy hooks, as objects change.
public sealed partial class World
{
    internal void OnComponentAdded(Component c)
    {
        c.Sequence = _nextSequence++;
        if (c.SceneObject.ActiveInHierarchy)
            ActivateComponent(c);
    }

    internal void RefreshEnabled(Component c)
    {
        // Before Awake there is nothing to do: ActivateComponent reads EnabledField itself once
        // Awake has returned.
        if (!c.Awoken || c.IsDestroyed)
            return;
        var should = c.EnabledField && c.SceneObject.ActiveInHierarchy;
        if (should && !c.EnabledCalled)
            Enable(c);
        else if (!should && c.EnabledCalled)
        {
            // Cleared before the hook, so an OnDisable that leads back here does not run a second
            // time.
            c.EnabledCalled = false;
            Call(c, Hooks.OnDisable);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool wasActive)
    {
        // Under an inactive parent, switching o on leaves both values false, and no hook runs.
        var now = o.ActiveInHierarchy;
        if (now == wasActive)
            return;
        if (now)
            Activate(o);
        else
            Deactivate(o);
    }

    internal void OnParentChanged(SceneObject o, Transform? oldParent, bool wasActive)
    {
        // The root list is put right before any hook runs. With no parent before or after, o moves
        // to the end of the roots.
        if (oldParent is null)
            _roots.Remove(o);
        if (o.Transform.Parent is null)
            _roots.Add(o);
        OnActiveChanged(o, wasActive);
    }

    internal void OnLayerChanged(SceneObject o)
    {
        foreach (var m in _modules)
            m.OnLayerChanged(o);
    }

    /// <summary>True while creation and enable hooks of objects joining the world run (some of their cameras may not be enabled yet).</summary>
    internal bool IsActivating => _activating > 0;

    private void Activate(SceneObject o)
    {
        // A count, not a flag: a hook may activate another tree, and when that one ends (2 back to
        // 1) the outer one still counts as activating.
        _activating++;
        try
        {
            ActivateTree(o);
        }
        finally
        {
            _activating--;
        }
    }

    private void ActivateTree(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!o.ActiveInHierarchy)
                return; // a hook deactivated the object again
            ActivateComponent(components[i]);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // ActiveSelf is enough here: if a hook has switched o off meanwhile, ActivateTree
            // stops at the child's first component.
            if (child.ActiveSelf && !child.IsDestroyed)
                ActivateTree(child);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awoken)
        {
            // Set before the call, so activation re-entered from Awake cannot run it twice, and an
            // Awake that throws is not tried again.
            c.Awoken = true;
            Call(c, Hooks.Awake);
        }
        // Checked afresh, since Awake may have destroyed, disabled or already enabled the
        // component, or switched its object off.
        if (!c.IsDestroyed && c.EnabledField && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy)
            Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        Call(c, Hooks.OnEnable);
        // Start is queued once: disabling and enabling again before it runs adds no second entry.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(SceneObject o)
    {
        Routines.StopAllOn(o);
        var from = PushComponents(o);
        try
        {
            // The end is fixed up front; walks nested in hooks push above it and pop back, so
            // these indices stay valid.
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var c = (Component)_walkStack[i];
                if (c.EnabledCalled && !c.IsDestroyed)
                {
                    c.EnabledCalled = false;
                    Call(c, Hooks.OnDisable);
                }
            }
        }
        finally
        {
            PopTo(from);
        }
        // Children are copied only now, so changes made by the OnDisable hooks above are seen.
        from = PushChildren(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var child = (SceneObject)_walkStack[i];
                // A child that is off by itself was already inactive, so its subtree needs no
                // OnDisable.
                if (child.ActiveSelf)
                    Deactivate(child);
            }
        }
        finally
        {
            PopTo(from);
        }
    }

    private int PushComponents(SceneObject o)
    {
        // The caller must pass this index to PopTo. With 3 entries below and 2 components, the
        // walk covers 3 and 4, and PopTo(3) leaves the outer 3.
        var from = _walkStack.Count;
        foreach (var c in o.ComponentList)
            _walkStack.Add(c);
        return from;
    }

    private int PushChildren(SceneObject o)
    {
        var from = _walkStack.Count;
        foreach (var child in o.Transform.Children)
            _walkStack.Add(child.SceneObject);
        return from;
    }

    private void PopTo(int from) => _walkStack.RemoveRange(from, _walkStack.Count - from);

    private void VisitComponents(SceneObject o, Action<World, Component> visit)
    {
        // Unlike Deactivate, this also reaches inactive objects, which quit and destroy hooks
        // need.
        var from = PushComponents(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
            {
                var c = (Component)_walkStack[i];
                if (!c.IsDestroyed)
                    visit(this, c);
            }
        }
        finally
        {
            PopTo(from);
        }
        from = PushChildren(o);
        try
        {
            for (int i = from, end = _walkStack.Count; i < end; i++)
                VisitComponents((SceneObject)_walkStack[i], visit);
        }
        finally
        {
            PopTo(from);
        }
    }

    /// <summary>Calls one hook if the component's type overrides it; a hook that throws is logged and skipped.</summary>
    internal void Call(Component c, Hooks hook)
    {
        if (!c.TypeInfo.Has(hook))
            return;
        try
        {
            switch (hook)
            {
                case Hooks.Awake: c.Awake(); break;
                case Hooks.OnEnable: c.OnEnable(); break;
                case Hooks.Start: c.Start(); break;
                case Hooks.FixedUpdate: c.FixedUpdate(); break;
                case Hooks.Update: c.Update(); break;
                case Hooks.LateUpdate: c.LateUpdate(); break;
                case Hooks.OnDisable: c.OnDisable(); break;
                case Hooks.OnDestroy: c.OnDestroy(); break;
                case Hooks.OnValidate: c.OnValidate(); break;
                case Hooks.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // Swallowed here so the caller's walk goes on to the next component; flags set before
            // the call stay set.
            Log.Exception(e, c);
        }
    }

    /// <summary>Runs the authored-values hook of a component (the content loader and the editor call it).</summary>
    public void Validate(Component c) => Call(c, Hooks.OnValidate);
}
