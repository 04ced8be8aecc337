namespace Platform;

/// <summary>
/// Marks an operation that authored handlers (<see cref="AuthoredEvent"/>, a listener's response) may call:
/// a method, or a property's setter (<c>[Wired] set</c>). Handlers reach no other operation, so content can
/// wire the game's channels, values and behaviours together but never call what names a file or a folder,
/// changes the level list or changes what an asset is read from. Mark only operations whose every
/// argument is harmless from a stranger's level.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class WiredAttribute : Attribute;
