namespace Platform;

/// <summary>
/// A picture for the user interface: a <see cref="Texture"/> (a PNG file or pixels made in code) and
/// how many of its pixels make one canvas unit at native size. In authored data a sprite names its
/// texture, or one of the pictures painted in code by name (<see cref="Painted"/>, see
/// <see cref="Sprites.Names"/>): <c>{"type": "Sprite", "name": "Dot", "painted": "Circle"}</c>.
/// </summary>
public sealed class Sprite : Asset
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private float pixelsPerUnit = 100f;
    [SerializeField] private string painted = "";

    public Sprite()
    {
        Name = "Sprite";
    }

    /// <summary>A sprite showing <paramref name="texture"/>.</summary>
    public Sprite(Texture2D texture, string name = "Sprite")
    {
        this.texture = texture;
        Name = name;
    }

    /// <summary>A sprite over a new opaque white texture of the given size, to paint in code.</summary>
    public Sprite(int width, int height, string name = "Sprite")
        : this(new Texture2D(width, height) { Name = name }, name)
    {
    }

    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>Width in pixels (0 without a texture).</summary>
    public int Width => texture?.Width ?? 0;

    /// <summary>Height in pixels (0 without a texture).</summary>
    public int Height => texture?.Height ?? 0;

    /// <summary>Pixels per canvas unit at native size; 100 pixels make 100 canvas units.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set => pixelsPerUnit = value > 0f ? value : 100f;
    }

    /// <summary>The name of the picture painted in code that this sprite shows, or empty.</summary>
    public string Painted => painted;

    protected internal override void OnLoaded()
    {
        if (painted.Length == 0)
            return;
        var paintedTexture = Sprites.Named(painted)?.Texture;
        if (paintedTexture is null)
            Log.Error($"Sprite '{Name}': there is no picture named '{painted}' (known: {string.Join(", ", Sprites.Names)}).");
        else
            texture = paintedTexture;
    }
}
