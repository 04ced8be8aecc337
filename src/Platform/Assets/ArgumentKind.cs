namespace Platform;

/// <summary>The kind of constant argument an authored event handler passes.</summary>
public enum ArgumentKind
{
    /// <summary>No constant: the operation takes nothing, or receives the raised value.</summary>
    None,
    Int,
    Float,
    Bool,
    String,

    /// <summary>An engine object: an asset, a scene object or a component.</summary>
    Object,
}
