namespace Platform;

/// <summary>
/// Orders a component type's every-frame, physics-step and late hooks against other types: lower runs
/// first, the default is 0, ties run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
