using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// One handler of an <see cref="AuthoredEvent"/>: a target, an operation by name and an optional constant
/// argument (an int, float, bool, string, engine object, enum value by name, or vector). The operation
/// is bound to a delegate on first call (and again when the target or method changes), so calling it
/// with a constant allocates nothing; the constant is read at each call.
/// </summary>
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
    public Vector3 vectorArgument;

    private static readonly ConcurrentDictionary<(Type, string, Type?, Type?, ArgumentKind), Shape> Shapes = new();

    [NonSerialized] private Binding? _binding;
    [NonSerialized] private EngineObject? _boundTarget;
    [NonSerialized] private string? _boundMethod;
    [NonSerialized] private ArgumentKind _boundKind;
    [NonSerialized] private string? _parsedEnumName;
    [NonSerialized] private long _parsedEnum;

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
        ArgumentKind.Enum => stringArgument,
        ArgumentKind.Vector3 => vectorArgument,
        _ => null,
    };

    /// <summary>The type a constant argument of this handler has (<see cref="Enum"/> for any enum), or null without one.</summary>
    public Type? ArgumentType => argumentKind switch
    {
        ArgumentKind.Int => typeof(int),
        ArgumentKind.Float => typeof(float),
        ArgumentKind.Bool => typeof(bool),
        ArgumentKind.String => typeof(string),
        ArgumentKind.Object => objectArgument?.GetType() ?? typeof(EngineObject),
        ArgumentKind.Enum => typeof(Enum),
        ArgumentKind.Vector3 => typeof(Vector3),
        _ => null,
    };

    /// <summary>
    /// Finds the operation on <paramref name="targetType"/> that this handler calls, or explains why there
    /// is none. Without a constant argument, a parameterless operation is preferred, then one taking the
    /// raised value of type <paramref name="payloadType"/>. An <paramref name="argumentType"/> of
    /// <see cref="Enum"/> stands for an enum value by name and fits an operation taking any enum. With
    /// <paramref name="wiredOnly"/> (handlers read from content) only operations marked <see cref="WiredAttribute"/> count.
    /// </summary>
    public static MethodInfo? FindMethod(Type targetType, string name, Type? argumentType, Type? payloadType, out string? error, bool wiredOnly = false)
    {
        error = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var named = targetType.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (named.Length == 0)
        {
            error = $"{targetType.Name} has no public operation '{name}'";
            return null;
        }
        var candidates = wiredOnly ? named.Where(IsWired).ToArray() : named;
        if (candidates.Length == 0)
        {
            error = $"{targetType.Name}.{name} {NotWired}: handlers may call only operations marked [Wired]";
            return null;
        }
        if (argumentType is not null)
        {
            // An empty object argument (typed EngineObject) may go to any engine-object parameter.
            var m = candidates.FirstOrDefault(c => c.GetParameters() is [var p]
                && (argumentType == typeof(Enum) ? p.ParameterType.IsEnum : p.ParameterType.IsAssignableFrom(argumentType)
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

    /// <summary>The words of the error for an operation that exists but is not wired.</summary>
    public const string NotWired = "is not an operation handlers may call";

    /// <summary>Whether authored handlers may call <paramref name="method"/> (see <see cref="WiredAttribute"/>).</summary>
    public static bool IsWired(MethodInfo method) => method.IsDefined(typeof(WiredAttribute), inherit: true);

    internal void Invoke<TPayload>(TPayload payload, Type? payloadType)
    {
        var t = target;
        if (!t.IsAlive())
            return;
        if (_binding is null || !ReferenceEquals(_boundTarget, t) || _boundMethod != method || _boundKind != argumentKind)
        {
            var shape = Shapes.GetOrAdd((t.GetType(), method, ArgumentType, payloadType, argumentKind), static k => Shape.Of(k.Item1, k.Item2, k.Item3, k.Item4, k.Item5));
            _binding = shape.Bind();
            _boundTarget = t;
            _boundMethod = method;
            _boundKind = argumentKind;
        }
        _binding.Invoke(this, t, payload);
    }

    // ---------------------------------------------------------------- binding

    /// <summary>
    /// How a handler of one kind calls one operation of one target type: found once, with one open
    /// delegate that takes the target, shared by every handler of that kind (every copy of a ball
    /// carries its own handlers, and a ball's first hit must not make delegates).
    /// </summary>
    private sealed class Shape
    {
        private MethodInfo? _method;
        private string? _error;
        private int _parameterCount;
        private Binding? _shared;

        public static Shape Of(Type targetType, string name, Type? argumentType, Type? payloadType, ArgumentKind kind)
        {
            var shape = new Shape { _method = FindMethod(targetType, name, argumentType, payloadType, out var error), _error = error };
            if (shape._method is not { } found)
                return shape;
            var parameters = found.GetParameters();
            shape._parameterCount = parameters.Length;
            // Operations that return a value (or declared on a value type) cannot become an action: they are called through reflection.
            if (found.ReturnType != typeof(void) || found.DeclaringType is not { IsValueType: false } owner)
                return shape;
            if (parameters.Length == 0)
            {
                shape._shared = (Binding)typeof(AuthoredEventHandler).GetMethod(nameof(MakeNoArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(owner).Invoke(null, [found])!;
                return shape;
            }
            var p = parameters[0].ParameterType;
            shape._shared = (Binding)typeof(AuthoredEventHandler).GetMethod(p.IsEnum && kind == ArgumentKind.Enum ? nameof(MakeEnum) : nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(owner, p).Invoke(null, [found, kind])!;
            return shape;
        }

        public Binding Bind()
        {
            var found = _method ?? throw new MissingMethodException(_error);
            return _shared ?? new Reflected(found, _parameterCount);
        }
    }

    private static Binding MakeNoArgument<TTarget>(MethodInfo method) where TTarget : class
        => new NoArgument<TTarget>(method.CreateDelegate<Action<TTarget>>());

    private static Binding Make<TTarget, T>(MethodInfo method, ArgumentKind kind) where TTarget : class
    {
        var a = method.CreateDelegate<Action<TTarget, T>>();
        if (kind == ArgumentKind.None)
            return new Payload<TTarget, T>(a);
        // Where the parameter has the constant's own type, read the field without boxing.
        Delegate? read = kind switch
        {
            ArgumentKind.Int when typeof(T) == typeof(int) => (Func<AuthoredEventHandler, int>)(static h => h.intArgument),
            ArgumentKind.Float when typeof(T) == typeof(float) => (Func<AuthoredEventHandler, float>)(static h => h.floatArgument),
            ArgumentKind.Bool when typeof(T) == typeof(bool) => (Func<AuthoredEventHandler, bool>)(static h => h.boolArgument),
            ArgumentKind.Vector3 when typeof(T) == typeof(Vector3) => (Func<AuthoredEventHandler, Vector3>)(static h => h.vectorArgument),
            _ => null,
        };
        return new Constant<TTarget, T>(a, read as Func<AuthoredEventHandler, T> ?? (static h => (T)h.Argument!));
    }

    private static Binding MakeEnum<TTarget, T>(MethodInfo method, ArgumentKind kind) where TTarget : class where T : struct, Enum
        => new EnumConstant<TTarget, T>(method.CreateDelegate<Action<TTarget, T>>());

    /// <summary>Calls the operation on a target; shared by handlers, so it keeps nothing of one handler's.</summary>
    private abstract class Binding
    {
        public abstract void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload);
    }

    private sealed class NoArgument<TTarget>(Action<TTarget> action) : Binding where TTarget : class
    {
        public override void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload) => action((TTarget)(object)target);
    }

    private sealed class Payload<TTarget, T>(Action<TTarget, T> action) : Binding where TTarget : class
    {
        public override void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload)
            => action((TTarget)(object)target, typeof(TPayload) == typeof(T) ? Unsafe.As<TPayload, T>(ref payload) : payload is T value ? value : default!);
    }

    private sealed class Constant<TTarget, T>(Action<TTarget, T> action, Func<AuthoredEventHandler, T> read) : Binding where TTarget : class
    {
        public override void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload) => action((TTarget)(object)target, read(handler));
    }

    /// <summary>An enum value by name, parsed again only when the handler's name changes (the parsed value is kept on the handler).</summary>
    private sealed class EnumConstant<TTarget, T>(Action<TTarget, T> action) : Binding where TTarget : class where T : struct, Enum
    {
        public override void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload)
        {
            var name = handler.stringArgument;
            ref var value = ref Unsafe.As<long, T>(ref handler._parsedEnum);
            if (!ReferenceEquals(name, handler._parsedEnumName))
            {
                value = ParseEnum<T>(name);
                handler._parsedEnumName = name;
            }
            action((TTarget)(object)target, value);
        }
    }

    /// <summary>One per handler: its argument array is reused from call to call.</summary>
    private sealed class Reflected(MethodInfo method, int parameterCount) : Binding
    {
        private readonly object?[] _args = new object?[parameterCount];

        public override void Invoke<TPayload>(AuthoredEventHandler handler, EngineObject target, TPayload payload)
        {
            if (_args.Length == 1)
            {
                var p = method.GetParameters()[0].ParameterType;
                _args[0] = handler.argumentKind switch
                {
                    ArgumentKind.None => payload,
                    ArgumentKind.Enum => Enum.Parse(p, handler.stringArgument, ignoreCase: false),
                    _ => handler.Argument,
                };
            }
            try
            {
                method.Invoke(target, _args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>The enum value named exactly <paramref name="name"/> (numbers and unknown names are refused).</summary>
    private static T ParseEnum<T>(string name) where T : struct, Enum
        => IsEnumName(typeof(T), name) ? Enum.Parse<T>(name) : throw new ArgumentException($"{typeof(T).Name} has no value '{name}'.");

    /// <summary>Whether <paramref name="name"/> is the name of one of <paramref name="enumType"/>'s values.</summary>
    public static bool IsEnumName(Type enumType, string name) => Array.IndexOf(Enum.GetNames(enumType), name) >= 0;
}
