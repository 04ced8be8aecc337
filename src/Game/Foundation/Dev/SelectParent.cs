/// <summary>An object reference for authors; it does nothing in the game.</summary>
public class SelectParent : Component
{
    public SceneObject? targetSelection;
}
