namespace Platform;

/// <summary>
/// An event field whose handlers are set in the authored data. <see cref="Invoke()"/> calls them in list
/// order; handlers on destroyed targets are skipped; a handler that fails is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class AuthoredEvent
{
    public List<AuthoredEventHandler> handlers = [];

    public int Count => handlers.Count;

    /// <summary>Adds a handler in code (tests, built-in wiring).</summary>
    public AuthoredEvent Add(EngineObject target, string method)
    {
        handlers.Add(new AuthoredEventHandler(target, method));
        return this;
    }

    /// <summary>Adds a handler with a constant argument.</summary>
    public AuthoredEvent Add(EngineObject target, string method, object argument)
    {
        var h = new AuthoredEventHandler(target, method);
        switch (argument)
        {
            case int i: h.argumentKind = ArgumentKind.Int; h.intArgument = i; break;
            case float f: h.argumentKind = ArgumentKind.Float; h.floatArgument = f; break;
            case bool b: h.argumentKind = ArgumentKind.Bool; h.boolArgument = b; break;
            case string s: h.argumentKind = ArgumentKind.String; h.stringArgument = s; break;
            case EngineObject o: h.argumentKind = ArgumentKind.Object; h.objectArgument = o; break;
            case Enum e: h.argumentKind = ArgumentKind.Enum; h.stringArgument = e.ToString(); break;
            case System.Numerics.Vector3 v: h.argumentKind = ArgumentKind.Vector3; h.vectorArgument = v; break;
            default: throw new ArgumentException($"Unsupported argument type {argument.GetType().Name}.", nameof(argument));
        }
        handlers.Add(h);
        return this;
    }

    public void Invoke() => InvokeAll<object?>(null, null);

    /// <summary>Invokes the handlers; those without a constant argument that take one value receive <paramref name="value"/>.</summary>
    public void Invoke<T>(T value) => InvokeAll(value, typeof(T));

    // Generic all the way to the operation, so a number raised by a channel is never boxed.
    private void InvokeAll<T>(T payload, Type? payloadType)
    {
        // A copy guards against handlers that edit the list while it runs.
        var count = handlers.Count;
        for (var i = 0; i < count && i < handlers.Count; i++)
        {
            var h = handlers[i];
            try
            {
                h.Invoke(payload, payloadType);
            }
            catch (Exception e)
            {
                Log.Exception(e, h.target);
            }
        }
    }
}
