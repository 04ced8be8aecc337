namespace Platform;

// Modules: the engine's systems, found by type and run in each phase in their order.
public sealed partial class World
{
    /// <summary>The module of type <typeparamref name="T"/>, created and attached on first use.</summary>
    public T GetModule<T>() where T : WorldModule, new()
    {
        if (_modulesByType.TryGetValue(typeof(T), out var m))
            return (T)m;
        var module = new T();
        AddModule(module);
        return module;
    }

    /// <summary>The module of type <typeparamref name="T"/> if one was attached.</summary>
    public T? FindModule<T>() where T : WorldModule
    {
        foreach (var m in _modules)
        {
            if (m is T t)
                return t;
        }
        return null;
    }

    /// <summary>Attaches a module made elsewhere (a backend's renderer, say).</summary>
    public void AddModule(WorldModule module)
    {
        module.World = this;
        _modulesByType[module.GetType()] = module;
        // A new list, so a phase looping over the old one is undisturbed; equal orders keep the order of adding.
        var modules = new List<WorldModule>(_modules);
        var index = modules.FindLastIndex(m => m.Order <= module.Order) + 1;
        modules.Insert(index, module);
        _modules = modules;
        module.OnAttached();
    }
}
