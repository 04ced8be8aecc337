/// <summary>Destroys a target object (its own by default) at once or after a delay.</summary>
public class DestroyHelper : Component
{
    public SceneObject? target;

    private SceneObject Target
    {
        get
        {
            if (!target.IsAlive())
                target = SceneObject;
            return target;
        }
    }

    /// <summary>Destroys the target at the end of this frame.</summary>
    public void Destroy() => Destroy(Target);

    /// <summary>Destroys the target <paramref name="delay"/> game seconds from now.</summary>
    public void DestroyDelayed(float delay) => Destroy(Target, delay);
}
