namespace Platform.Content;

/// <summary>
/// Marks a component or asset type that only the program makes (it says where files are read from, say):
/// a content document that names it is refused, so a shared level cannot write one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NotAuthoredAttribute : Attribute;
