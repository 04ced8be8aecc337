namespace Platform;

/// <summary>The kind of constant argument an <see cref="AuthoredEventHandler"/> passes.</summary>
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

    /// <summary>A value of the operation's enum parameter, by name (kept in the string argument).</summary>
    Enum,

    /// <summary>A <see cref="System.Numerics.Vector3"/>.</summary>
    Vector3,
}
