namespace Pinfall.Platform.Tests.Ui;

/// <summary>A headless world with a screen-overlay canvas, and helpers that add elements to it.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960, float match = 0f, ScreenMatchMode mode = ScreenMatchMode.Expand)
    {
        Host = new HeadlessHost(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        Host.World.GetModule<UiSystem>().DefaultFont = Font.Builtin;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.ScreenMatchMode = mode;
        Canvas.MatchWidthOrHeight = match;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public ScriptedInput Pointer => Host.Pointer;

    /// <summary>An element under <paramref name="parent"/> (the canvas by default).</summary>
    public RectTransform Element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
        Transform? parent = null)
    {
        var rt = World.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of the given size at the given anchored position.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Transform? parent = null)
        => Element(name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size, parent);

    public static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    public void Dispose() => Host.Dispose();
}
