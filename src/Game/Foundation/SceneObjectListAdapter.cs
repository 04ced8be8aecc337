/// <summary>Lets the authored wiring add objects to and remove them from a shared list of scene objects.</summary>
public class SceneObjectListAdapter : Component
{
    public SharedList<SceneObject>? sceneObjectList;

    /// <summary>Adds <paramref name="value"/> to the list; nothing without a list.</summary>
    public void Add(SceneObject value) => sceneObjectList?.Add(value);

    /// <summary>Removes <paramref name="value"/> from the list; nothing without a list.</summary>
    public void Remove(SceneObject value) => sceneObjectList?.Remove(value);
}
