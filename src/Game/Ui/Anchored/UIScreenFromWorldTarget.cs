/// <summary>
/// Keeps a screen-space element over a world object: after every frame's updates (so the target has
/// moved already) the target's position is projected to the screen and the element's anchored position
/// is set from the middle of the screen, in canvas units. The element sits over the target when its
/// anchors are at the middle of a canvas covering the screen.
/// </summary>
public class UIScreenFromWorldTarget : Component
{
    /// <summary>The world object followed; empty, nothing moves.</summary>
    public Transform? target;

    /// <summary>Added to the target's world position before projection, in world units.</summary>
    public Vector3 worldOffset;

    /// <summary>Added to the result in canvas units; only x and y are used.</summary>
    public Vector3 screenOffset;

    /// <summary>The scene's main camera, taken on the first frame.</summary>
    public Camera? cam;

    /// <summary>The element's own rect transform, taken on the first frame.</summary>
    public RectTransform? rect;

    /// <summary>The first canvas on the element or its parents, taken on the first frame.</summary>
    public Canvas? canvas;

    protected override void Start()
    {
        cam = Camera.Main;
        rect = Transform as RectTransform;
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void LateUpdate()
    {
        if (target is null || canvas is null || rect is null)
            return;
        rect.AnchoredPosition = EngineUtilities.WorldToCanvasFromMiddle(cam!, canvas, target.Position + worldOffset)
            + new Vector2(screenOffset.X, screenOffset.Y);
    }

    /// <summary>Follows <paramref name="target"/>'s transform from the next placement on.</summary>
    public void SetTargetObject(SceneObject? target) => this.target = target?.Transform;

    /// <summary>Follows <paramref name="targetTransform"/> from the next placement on; null stops the placement.</summary>
    public void SetTargetTransform(Transform? targetTransform) => target = targetTransform;
}
