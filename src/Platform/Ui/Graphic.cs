using Platform.Backends;

namespace Platform;

/// <summary>
/// A visible user-interface element (an <see cref="Image"/> or a <see cref="TextLabel"/>) drawn by the
/// enclosing canvas in hierarchy order: later siblings and children draw on top. With
/// <see cref="RaycastTarget"/> set the element can be hit by the pointer; the topmost element hit
/// receives it (see <see cref="EventSystem"/>). A graphic's object gets a <see cref="RectTransform"/>
/// when the graphic is created.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    [SerializeField] private Material? material;

    /// <summary>The colour multiplied in by a button's colour-tint transition.</summary>
    internal Color Tint = Color.White;

    /// <summary>The element's colour (a tint for an image's sprite).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    /// <summary>
    /// The material it draws with; null uses the user-interface material (<see cref="DefaultMaterial"/>).
    /// On a world-space canvas a material whose <see cref="Platform.Material.DepthTest"/> is off draws
    /// it over the scene.
    /// </summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// The material the element is drawn with: its own, or the shared <see cref="DefaultMaterial"/>.
    /// To change one element, set a copy: <c>g.Material = new Material(g.MaterialForRendering) { DepthTest = false }</c>.
    /// </summary>
    public Material MaterialForRendering => material ?? DefaultMaterialOf(World ?? Platform.World.Current);

    /// <summary>The running world's shared user-interface material (<see cref="RenderModule.DefaultUiMaterial"/>).</summary>
    public static Material DefaultMaterial => DefaultMaterialOf(Platform.World.Current);

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The colour it is drawn with: <see cref="Color"/> times a button's current tint.</summary>
    public Color DrawColor => color * Tint;

    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The root canvas this element draws on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                    found = c;
            }
            return found;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds this element's drawing to the frame: to the screen overlay, or to the world for a world-space canvas.</summary>
    internal abstract void Emit(DrawList frame, Canvas canvas, Font font);

    /// <summary>False when the material asks a world-space element to draw over everything.</summary>
    internal bool DepthTest => MaterialForRendering.DepthTest;

    private static Material DefaultMaterialOf(World world) => world.GetModule<RenderModule>().DefaultUiMaterial;
}
