namespace Pinfall.Ui.Art;

/// <summary>
/// One picture for <see cref="UiPictures"/> to paint: a rounded rectangle (a circle when the radius is
/// half the shorter side) of <see cref="color"/>, with one of the painted icons over it in
/// <see cref="glyphColor"/>.
/// </summary>
[Serializable]
public class UiPicture
{
    /// <summary>The sprite that receives the picture.</summary>
    public Sprite? sprite;

    /// <summary>Size in pixels; at 100 pixels per unit also the size in canvas units.</summary>
    public int width = 128;

    public int height = 128;

    /// <summary>Corner radius in pixels.</summary>
    public float radius = 32f;

    /// <summary>Fill of the rounded shape; fully transparent for an icon alone.</summary>
    public Color color = Color.White;

    /// <summary>A painted icon's name (see the user interface's painted sprites), or empty for none.</summary>
    public string glyph = "";

    /// <summary>The icon's tint.</summary>
    public Color glyphColor = Color.White;

    /// <summary>The icon's size as a part of the shorter side.</summary>
    public float glyphScale = 0.7f;
}
