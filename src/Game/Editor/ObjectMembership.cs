namespace Pinfall.Editor;

/// <summary>
/// Puts an object under a parent at a sibling position (adding), or takes it out (removing); undo does the
/// opposite. The object itself is kept, so redo brings back the very same object.
/// </summary>
public sealed class ObjectMembership : IEditCommand
{
    private readonly SceneObject _obj;
    private readonly Transform _parent;
    private readonly int _index;
    private readonly bool _adding;

    private ObjectMembership(SceneObject obj, Transform parent, int index, bool adding, string name)
    {
        _obj = obj;
        _parent = parent;
        _index = index;
        _adding = adding;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Adds the detached <paramref name="obj"/> as the last child of <paramref name="parent"/>.</summary>
    public static ObjectMembership Add(SceneObject obj, Transform parent, string name) => new(obj, parent, parent.ChildCount, true, name);

    /// <summary>Takes <paramref name="obj"/> out of its parent.</summary>
    public static ObjectMembership Remove(SceneObject obj, string name)
        => new(obj, obj.Transform.Parent ?? throw new InvalidOperationException($"'{obj.Name}' has no parent to leave."), obj.Transform.GetSiblingIndex(), false, name);

    public void Do()
    {
        if (_adding)
            Attach();
        else
            _obj.Transform.SetParent(null, false);
    }

    public void Undo()
    {
        if (_adding)
            _obj.Transform.SetParent(null, false);
        else
            Attach();
    }

    private void Attach()
    {
        _obj.Transform.SetParent(_parent, false);
        _obj.Transform.SetSiblingIndex(_index);
    }
}
