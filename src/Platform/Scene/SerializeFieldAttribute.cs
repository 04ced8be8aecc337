namespace Platform;

/// <summary>
/// Marks a non-public field as authored data: it is loaded from and saved to content files and copied
/// by instantiation. Public fields are authored unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
