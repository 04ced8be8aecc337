using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>One authored field of a component, asset or plain data class, with fast access.</summary>
public sealed class AuthoredField
{
    /// <summary>Uses through reflection before the accessors are compiled: most fields are only read or written a few times, at load.</summary>
    private const int CompileAfter = 64;

    private Func<object, object?> _get;
    private Action<object, object?> _set;
    private int _uses;

    internal AuthoredField(FieldInfo field)
    {
        Field = field;
        _get = ReflectedGet;
        _set = ReflectedSet;
    }

    public FieldInfo Field { get; }

    /// <summary>The name used in content files: the field's own name.</summary>
    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    /// <summary>Reads the field of a target (through reflection at first, compiled once the field is used often).</summary>
    public Func<object, object?> Get => _get;

    /// <summary>Writes the field of a target (through reflection at first, compiled once the field is used often).</summary>
    public Action<object, object?> Set => _set;

    public override string ToString() => $"{Field.DeclaringType?.Name}.{Name}";

    private object? ReflectedGet(object target)
    {
        Used();
        return Field.GetValue(target);
    }

    private void ReflectedSet(object target, object? value)
    {
        Used();
        Field.SetValue(target, value);
    }

    private void Used()
    {
        // A boxed struct can only be written through reflection; a race here at worst compiles twice.
        if (Interlocked.Increment(ref _uses) != CompileAfter || Field.DeclaringType!.IsValueType)
            return;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var owner = Expression.Convert(target, Field.DeclaringType!);
        _get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(Expression.Field(owner, Field), typeof(object)), target).Compile();
        _set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(Expression.Field(owner, Field), Expression.Convert(value, Field.FieldType)), target, value).Compile();
    }
}
