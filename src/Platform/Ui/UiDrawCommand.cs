namespace Platform;

/// <summary>One user-interface draw, in drawing order; its vertices are <see cref="VertexCount"/> entries of <see cref="UiBatch.Vertices"/> from <see cref="FirstVertex"/>.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>The root canvas drawn (screen overlay, or world space: then positions are world units).</summary>
    public Canvas Canvas;

    /// <summary>The texture of a triangle list; null draws plain vertex colours.</summary>
    public Sprite? Sprite;

    public int FirstVertex;
    public int VertexCount;

    /// <summary>For text: the label, the text as drawn, its font and its size in screen pixels (canvas units × scale).</summary>
    public TextLabel? Label;
    public string? Text;
    public Font? Font;
    public float PixelSize;
    public TextAlignment Alignment;
    public Color Color;
}
