namespace Platform.Backends;

/// <summary>What an overlay draw holds.</summary>
public enum OverlayKind
{
    /// <summary>Triangles of <see cref="DrawList.UiVertices"/>.</summary>
    Triangles,

    /// <summary>A text run in a rectangle.</summary>
    Text,
}
