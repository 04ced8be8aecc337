namespace Platform.Backends;

/// <summary>One item of the screen overlay, drawn after the world in list order (later items on top).</summary>
public struct OverlayDraw
{
    public OverlayKind Kind;

    /// <summary>The material (the user-interface material when none was given).</summary>
    public Material? Material;

    public Shader? Shader;
    public Texture2D? Texture;

    /// <summary>Triangles: the range of <see cref="DrawList.UiIndices"/>.</summary>
    public int FirstIndex;
    public int IndexCount;

    /// <summary>
    /// Text: its characters (valid for the frame: a string's, or the draw list's own copy), its rectangle in
    /// pixels from the bottom left, letter size in pixels, colour and alignment.
    /// </summary>
    public ReadOnlyMemory<char> Text;
    public Rect Rect;
    public float FontSize;
    public Color Color;
    public TextAlign Align;

    /// <summary>When set, nothing outside <see cref="Clip"/> (pixels from the bottom left) is drawn.</summary>
    public bool Clipped;
    public Rect Clip;

    public readonly bool IsFallback => Material is not null && (Shader is null || !Shader.IsSupported);
}
