/// <summary>Removes its object at the end of the frame it was created in, unless the game runs as a development build.</summary>
public class DestroyOnReleaseBuild : Component
{
    protected override void Awake()
    {
        if (!Application.IsDevelopmentBuild)
            Destroy(SceneObject);
    }
}
