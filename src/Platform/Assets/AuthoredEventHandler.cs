using System.Reflection;

namespace Platform;

/// <summary>One handler of an <see cref="AuthoredEvent"/>: a target, an operation by name and an optional constant argument.</summary>
[Serializable]
public sealed class AuthoredEventHandler
{
    public EngineObject? target;
    public string method = "";
    public ArgumentKind argumentKind;
    public int intArgument;
    public float floatArgument;
    public bool boolArgument;
    public string stringArgument = "";
    public EngineObject? objectArgument;

    [NonSerialized] private MethodInfo? _bound;
    [NonSerialized] private Type? _boundType;
    [NonSerialized] private object?[]? _args;

    public AuthoredEventHandler()
    {
    }

    public AuthoredEventHandler(EngineObject target, string method)
    {
        this.target = target;
        this.method = method;
    }

    /// <summary>The constant argument as an object, or null when there is none.</summary>
    public object? Argument => argumentKind switch
    {
        ArgumentKind.Int => intArgument,
        ArgumentKind.Float => floatArgument,
        ArgumentKind.Bool => boolArgument,
        ArgumentKind.String => stringArgument,
        ArgumentKind.Object => objectArgument,
        _ => null,
    };

    /// <summary>The type a constant argument of this handler has, or null without one.</summary>
    public Type? ArgumentType => argumentKind switch
    {
        ArgumentKind.Int => typeof(int),
        ArgumentKind.Float => typeof(float),
        ArgumentKind.Bool => typeof(bool),
        ArgumentKind.String => typeof(string),
        ArgumentKind.Object => objectArgument?.GetType() ?? typeof(EngineObject),
        _ => null,
    };

    /// <summary>
    /// Finds the operation on <paramref name="targetType"/> that this handler calls, or explains why there
    /// is none. Without a constant argument, a parameterless operation is preferred, then one taking the
    /// raised value of type <paramref name="payloadType"/>.
    /// </summary>
    public static MethodInfo? FindMethod(Type targetType, string name, Type? argumentType, Type? payloadType, out string? error)
    {
        error = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var candidates = targetType.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (candidates.Length == 0)
        {
            error = $"{targetType.Name} has no public operation '{name}'";
            return null;
        }
        if (argumentType is not null)
        {
            // An empty object argument (typed EngineObject) may go to any engine-object parameter.
            var m = candidates.FirstOrDefault(c => c.GetParameters() is [var p]
                && (p.ParameterType.IsAssignableFrom(argumentType)
                    || argumentType == typeof(EngineObject) && typeof(EngineObject).IsAssignableFrom(p.ParameterType)));
            if (m is null)
                error = $"{targetType.Name}.{name} does not take an argument of type {argumentType.Name}";
            return m;
        }
        var none = candidates.FirstOrDefault(c => c.GetParameters().Length == 0);
        if (none is not null)
            return none;
        if (payloadType is not null)
        {
            var m = candidates.FirstOrDefault(c => c.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(payloadType));
            if (m is not null)
                return m;
        }
        error = $"{targetType.Name}.{name} takes an argument but the handler gives none";
        return null;
    }

    internal void Invoke(object? payload, Type? payloadType)
    {
        var t = target;
        if (!t.IsAlive())
            return;
        var type = t.GetType();
        if (_bound is null || _boundType != type)
        {
            _bound = FindMethod(type, method, ArgumentType, payloadType, out var error)
                ?? throw new MissingMethodException(error);
            _boundType = type;
            _args = _bound.GetParameters().Length == 0 ? [] : new object?[1];
        }
        if (_args!.Length == 1)
            _args[0] = argumentKind == ArgumentKind.None ? payload : Argument;
        try
        {
            _bound.Invoke(t, _args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
