/// <summary>Writes its own scene object into a shared value every time it is enabled.</summary>
public class SceneObjectValueSetter : Component
{
    public SharedValue<SceneObject>? sceneObjectValue;

    protected override void OnEnable() => sceneObjectValue!.Value = SceneObject;
}
