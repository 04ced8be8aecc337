namespace Varnel;

/// <summary>
/// Drives named float shader parameters of a set of renderers, one unit per second of game time from
/// the value each holds, once <see cref="StartTransition"/> names it; a parameter that reaches its final
/// value goes back to idle. With nothing in transition the animator disables itself until the next
/// start. Values go to each renderer's own material instance. Without authored renderers it takes
/// those on its object and below.
/// </summary>
public class ShaderAnimator : Component
{
    public List<ShaderParamFloat> shaderParams = [];
    public List<Renderer> meshes = [];

    [NonSerialized] public List<ShaderParamFloat> paramsEnabled = [];
    [NonSerialized] public List<ShaderParamFloat>? paramDisabled;

    protected override void Start()
    {
        paramDisabled = [.. shaderParams];
        if (meshes.Count == 0)
        {
            // The object's own renderers come twice; writing them twice changes nothing.
            meshes.AddRange(GetComponents<Renderer>());
            meshes.AddRange(GetComponentsInChildren<Renderer>());
        }
    }

    protected override void Update()
    {
        if (paramsEnabled.Count == 0)
        {
            Enabled = false;
            return;
        }
        var dt = Time.DeltaTime;
        for (var i = paramsEnabled.Count - 1; i >= 0; i--)
        {
            var p = paramsEnabled[i];
            p.Update(dt);
            for (var m = meshes.Count - 1; m >= 0; m--)
                meshes[m].Material.SetFloat(p.param, p.CurrentValue);
            if (p.IsCompleted)
            {
                paramsEnabled.Remove(p);
                paramDisabled!.Add(p);
            }
        }
    }

    /// <summary>
    /// Starts the transition of the idle parameter named <paramref name="paramName"/> and enables the
    /// animator; the record moves out of the idle list, so a second start while it runs does nothing.
    /// Before the animator's first frame, and for a name no idle parameter carries, nothing happens.
    /// </summary>
    public void StartTransition(string paramName)
    {
        if (paramDisabled is null)
            return;
        var index = paramDisabled.FindIndex(p => p.param == paramName);
        if (index < 0)
            return;
        paramsEnabled.Add(paramDisabled[index]);
        paramDisabled.RemoveAt(index);
        Enabled = true;
    }

    /// <summary>Adds a renderer that receives the values.</summary>
    public void AddRenderer(Renderer renderer) => meshes.Add(renderer);
}
