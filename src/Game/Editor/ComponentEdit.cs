namespace Pinfall.Editor;

/// <summary>Adds a component of type <typeparamref name="T"/> set up by <paramref name="setup"/>; undo removes it, redo adds a new one set up the same way.</summary>
public sealed class ComponentEdit<T>(SceneObject obj, string name, Action<T> setup) : IEditCommand where T : Component, new()
{
    /// <summary>The component added by the last do; null after undo.</summary>
    public T? Added { get; private set; }

    public string Name => name;

    public void Do()
    {
        Added = obj.AddComponent<T>();
        setup(Added);
    }

    public void Undo()
    {
        if (Added is null)
            return;
        (obj.World ?? World.Current).DestroyImmediate(Added);
        Added = null;
    }
}
