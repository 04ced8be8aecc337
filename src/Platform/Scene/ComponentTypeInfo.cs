/*
 * Finds by reflection, for a component type, which life-cycle hooks it overrides, its execution
 * order and how to create an instance. Callers go through Of, which builds the record on the first
 * request for a type and afterwards returns it from a process-wide cache. The hook mask is
 * computed once in the constructor, so Has is only a bit test.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>Which hooks a component type overrides.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnValidate = 1 << 8,
    Collision = 1 << 9,
    Trigger = 1 << 10,
    OnApplicationQuit = 1 << 11,
}

/// <summary>What the world needs to know about a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// Threads racing on a new type may each build a record, but GetOrAdd hands them all the one
    /// that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Func<Component> _factory;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        // The runtime caches what a parameterless constructor needs; compiling a factory per type only slowed start-up.
        _factory = () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        HookMask = FindHooks(type);
        // The search includes base classes, so a subclass without its own attribute takes the
        // inherited order.
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public Type Type { get; }
    public Hooks HookMask { get; }
    public int ExecutionOrder { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// Non-public parameterless constructors work too; an abstract type, or one without such a
    /// constructor, throws here rather than in Of.
    /// </summary>
    public Component Create() => _factory();

    public bool Has(Hooks hook) => (HookMask & hook) != 0;

    private static Hooks FindHooks(Type type)
    {
        var mask = Hooks.None;
        void Check(string name, Hooks flag, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            // An override anywhere in the chain counts: for a subclass of Renderer, OnEnable is
            // declared in Renderer but first defined in Component, so the flag is set. A
            // same-named method that hides the hook is its own base definition and is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                mask |= flag;
        }
        Check(nameof(Component.Awake), Hooks.Awake);
        Check(nameof(Component.OnEnable), Hooks.OnEnable);
        Check(nameof(Component.Start), Hooks.Start);
        Check(nameof(Component.FixedUpdate), Hooks.FixedUpdate);
        Check(nameof(Component.Update), Hooks.Update);
        Check(nameof(Component.LateUpdate), Hooks.LateUpdate);
        Check(nameof(Component.OnDisable), Hooks.OnDisable);
        Check(nameof(Component.OnDestroy), Hooks.OnDestroy);
        Check(nameof(Component.OnValidate), Hooks.OnValidate);
        Check(nameof(Component.OnApplicationQuit), Hooks.OnApplicationQuit);
        // The three contact hooks share one bit, so overriding just OnCollisionExit sets
        // Collision, and the mask cannot tell which of them is overridden.
        Check(nameof(Component.OnCollisionEnter), Hooks.Collision, typeof(Collision));
        Check(nameof(Component.OnCollisionStay), Hooks.Collision, typeof(Collision));
        Check(nameof(Component.OnCollisionExit), Hooks.Collision, typeof(Collision));
        Check(nameof(Component.OnTriggerEnter), Hooks.Trigger, typeof(Collider));
        Check(nameof(Component.OnTriggerStay), Hooks.Trigger, typeof(Collider));
        Check(nameof(Component.OnTriggerExit), Hooks.Trigger, typeof(Collider));
        return mask;
    }
}
