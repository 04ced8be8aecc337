using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>One authored field of a component, asset or plain data class, with fast access.</summary>
public sealed class AuthoredField
{
    internal AuthoredField(FieldInfo field)
    {
        Field = field;
        if (field.DeclaringType!.IsValueType)
        {
            // A boxed struct can only be written through reflection.
            Get = field.GetValue;
            Set = field.SetValue;
            return;
        }
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var owner = Expression.Convert(target, field.DeclaringType!);
        Get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(Expression.Field(owner, field), typeof(object)), target).Compile();
        Set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(Expression.Field(owner, field), Expression.Convert(value, field.FieldType)), target, value).Compile();
    }

    public FieldInfo Field { get; }

    /// <summary>The name used in content files: the field's own name.</summary>
    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    public Func<object, object?> Get { get; }

    public Action<object, object?> Set { get; }

    public override string ToString() => $"{Field.DeclaringType?.Name}.{Name}";
}
