namespace Pinfall.Ui.Controls;

/// <summary>User-interface elements made in code: an object with a rect transform, and a label on one.</summary>
public static class UiElements
{
    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, its rect transform laid out as given.</summary>
    public static RectTransform Element(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var rt = world.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A label on a new element anchored, and pivoting, at <paramref name="anchor"/>; it leaves the pointer to what is under it.</summary>
    public static TextLabel Label(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAlign alignment)
    {
        var label = Element(world, name, parent, anchor, anchor, anchor, position, size).SceneObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
