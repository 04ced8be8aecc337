namespace Platform;

/// <summary>What a user-interface draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A triangle list (three vertices a triangle), textured with the sprite or plain colour without one.</summary>
    Triangles,

    /// <summary>A run of text inside a rectangle given by four corner vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    Text,
}
