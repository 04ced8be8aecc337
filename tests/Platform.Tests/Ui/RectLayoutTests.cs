/*
 * Checks where the layout puts rectangles and how screen points map back into them. Most tests
 * open a UiFixture with a window size, add elements by anchors, pivot, position and size, and
 * compare corners in pixels. Corners run bottom-left, top-left, top-right, bottom-right, with y
 * growing upwards, and the canvas is designed for 1080×1920 units. World-space canvases are tested
 * on a plain HeadlessHost instead, as their own transform sizes and places them.
 */
namespace Pinfall.Platform.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Compares X and Y only, so a wrong depth goes unnoticed here.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 1200, 0f, 0.5f)]      // a taller screen matched to width keeps the width
    [InlineData(540, 1200, 1f, 0.625f)]    // ... matched to height keeps the height
    [InlineData(2160, 1920, 0.5f, 1.41421356f)] // halfway: the geometric mean of 2 and 1
    public void ScaleFactorMatchesWidthHeightOrABlend(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height, match, ScreenMatchMode.MatchWidthOrHeight);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The canvas measures the window in its own units: 540×1200 pixels at scale 0.5 are
        // 1080×2400 units.
        Assert.Equal(new Vector2(width / expected, height / expected), ui.Canvas.RectTransform.Size);
    }

    /// <summary>
    /// Expand takes the smaller of the width and height ratios, Shrink the larger: 1280×720 has
    /// 1.185 and 0.375.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.Expand, 0.5f)]
    [InlineData(540, 1200, ScreenMatchMode.Expand, 0.5f)]     // a tall phone: the width fits
    [InlineData(1280, 720, ScreenMatchMode.Expand, 0.375f)]   // landscape: the height fits
    [InlineData(900, 500, ScreenMatchMode.Expand, 0.2604167f)]
    [InlineData(960, 960, ScreenMatchMode.Expand, 0.5f)]      // square: still the height
    [InlineData(1280, 720, ScreenMatchMode.Shrink, 1.1851852f)]
    [InlineData(540, 1200, ScreenMatchMode.Shrink, 0.625f)]
    public void ExpandFitsTheReferenceInsideTheScreenAndShrinkCoversIt(int width, int height, ScreenMatchMode mode, float expected)
    {
        using var ui = new UiFixture(width, height, match: 0f, mode);

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var reference = ui.Canvas.ReferenceResolution * ui.Canvas.ScaleFactor;
        var fits = reference.X <= width + 0.01f && reference.Y <= height + 0.01f;
        // A Shrink row needs a window whose shape differs from 9:16; at 540×960 both ratios are
        // equal, the reference would fit, and this check would fail.
        Assert.Equal(mode == ScreenMatchMode.Expand, fits);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 500)]
    [InlineData(1920, 1080)]
    public void ALandscapeWindowGivesTheTopPanelTheShareOfTheHeightItHasInPortrait(int width, int height)
    {
        // A panel 240 canvas units tall across the top: an eighth of a 1920-unit-tall portrait screen.
        static float Share(int width, int height)
        {
            using var ui = new UiFixture(width, height);
            // The anchors stretch the panel across, so −48 means 24 units in from each side; they
            // meet at the top, so 240 is the full height.
            var panel = ui.Element("Panel", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-48f, 240f));
            var c = UiFixture.Corners(panel);
            // At 1280×720 the scale is 0.375, which makes the panel 90 pixels tall, an eighth of
            // 720.
            return (c[1].Y - c[0].Y) / height;
        }

        Assert.Equal(0.125f, Share(540, 960), 4);
        Assert.Equal(0.125f, Share(width, height), 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void AnchoredCornerElementKeepsItsMarginsAtEveryWindowSize(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        // Both windows have the shape of the reference, so the width alone gives the scale.
        var s = width / 1080f;
        // A 200×100 button pinned 20 and 30 canvas units inside the top-right corner.
        var rt = ui.Element("Pause", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        var c = UiFixture.Corners(rt);
        // At 540×960 this is (530, 945), half of each margin in from the corner.
        var topRight = new Vector2(width - 20f * s, height - 30f * s);
        Near(topRight - new Vector2(200f, 100f) * s, c[0]);
        Near(topRight - new Vector2(200f * s, 0f), c[1]);
        Near(topRight, c[2]);
        Near(topRight - new Vector2(0f, 100f * s), c[3]);
    }

    [Fact]
    public void StretchedElementFollowsAWindowResize()
    {
        using var ui = new UiFixture(540, 960);
        // The lower half of the screen, 20 canvas units in from each side.
        var area = ui.Element("DrawArea", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-40f, 0f));
        var c = UiFixture.Corners(area);
        Near(new Vector2(10f, 0f), c[0]);
        Near(new Vector2(530f, 480f), c[2]);

        // At 1080×2400 the scale becomes 1, from the width, so the margin grows from 10 to 20
        // pixels and the upper edge moves to half of 2400.
        ui.World.Screen.Width = 1080;
        ui.World.Screen.Height = 2400;
        ui.Host.Step();
        c = UiFixture.Corners(area);
        Near(new Vector2(20f, 0f), c[0]);
        Near(new Vector2(1060f, 1200f), c[2]);
    }

    [Fact]
    public void ChildRectanglesNestInsideTheirParents()
    {
        using var ui = new UiFixture(1080, 1920);
        // This form places the element from the centre of its parent: 540 + 100 ± 300 across and
        // 960 − 200 ± 200 up.
        var panel = ui.Element("Panel", new Vector2(100f, -200f), new Vector2(600f, 400f));
        var label = ui.Element("Label", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-20f, 50f),
            panel.Transform);
        var c = UiFixture.Corners(label);
        // The panel spans x 340…940 and y 560…960; the label is its top strip, 10 in.
        Near(new Vector2(350f, 900f), c[0]);
        Near(new Vector2(930f, 950f), c[2]);

        // The panel grows evenly around its centre, to x 240…1040, and the label follows without a
        // step of the host.
        panel.SizeDelta = new Vector2(800f, 400f);
        c = UiFixture.Corners(label);
        Near(new Vector2(250f, 900f), c[0]);
        Near(new Vector2(1030f, 950f), c[2]);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheAnchoredPosition()
    {
        using var ui = new UiFixture(1080, 1920);
        var caption = ui.Element("Caption", new Vector2(10f, 20f), new Vector2(100f, 40f));
        var rest = caption.LocalPosition;
        caption.LocalPosition = rest + new Vector3(0f, -4f, 0f);
        Assert.Equal(new Vector2(10f, 16f), caption.AnchoredPosition);
        // A frame must not put the caption back where it was before the local position was
        // written.
        ui.Host.Step();
        Assert.Equal(rest + new Vector3(0f, -4f, 0f), caption.LocalPosition);
        caption.LocalPosition = rest;
        Assert.Equal(new Vector2(10f, 20f), caption.AnchoredPosition);
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsOfScaledAndTurnedRectangles()
    {
        using var ui = new UiFixture(540, 960);
        var rt = ui.Element("Dial", Vector2.Zero, new Vector2(200f, 200f));
        // At scale 0.5, 25 and 10 pixels from the centre are 50 and 20 units; local points are
        // measured from the pivot.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(270f + 25f, 480f + 10f), out var local));
        Assert.Equal(new Vector2(50f, 20f), local);
        // The dial is 200 units or 100 pixels wide, so its edge is 50 pixels out and still counts
        // as inside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270f + 50f, 480f)));   // on the right edge
        Assert.False(rt.ContainsScreenPoint(new Vector2(270f + 51f, 480f)));

        // After a quarter turn the dial's own x axis points up the screen, so 25 pixels up is 50
        // units along x.
        rt.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(270f, 480f + 25f), out local));
        Assert.True(Vector2.Distance(new Vector2(50f, 0f), local) < 1e-3f, $"{local}");
    }

    [Fact]
    public void ACameraRayFindsThePointOnAWorldSpaceRectangle()
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = host.World.CreateObject("Main Camera").AddComponent<Camera>();
        var canvas = host.World.CreateObject("Board").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(400f, 400f);
        rt.Position = new Vector3(0f, 0f, 10f);
        // The board is 4 world units wide, while local points stay in its own 400 units, which is
        // what the tolerance below refers to.
        rt.LocalScale = new Vector3(0.01f);
        // The middle of the screen looks straight at the board's centre.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(270f, 480f), cam, out var local));
        Assert.True(local.Length() < 1e-2f, $"{local}");
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(270f, 480f), null, out local)); // no camera: straight on
        rt.Position = new Vector3(0f, 0f, -10f); // behind the camera
        Assert.False(rt.ScreenPointToLocalPoint(new Vector2(270f, 480f), cam, out _));
    }

    [Fact]
    public void AddingARectTransformKeepsChildrenAndParent()
    {
        using var ui = new UiFixture();
        var obj = ui.World.CreateObject("Panel", ui.Canvas.Transform);
        var child = ui.World.CreateObject("Child", obj.Transform);
        // The new RectTransform takes the place of the plain transform, so the links to the parent
        // and from the child must both move over to it.
        var rt = obj.AddComponent<RectTransform>();
        Assert.Same(rt, obj.Transform);
        Assert.Same(ui.Canvas.Transform, rt.Parent);
        Assert.Same(rt, child.Transform.Parent);
        // Adding a second one returns the one already there.
        Assert.Same(rt, obj.AddComponent<RectTransform>());
    }

    [Fact]
    public void AnImageGivesItsObjectARectTransform()
    {
        using var ui = new UiFixture();
        var obj = ui.World.CreateObject("Icon", ui.Canvas.Transform);
        var image = obj.AddComponent<Image>();
        Assert.IsType<RectTransform>(obj.Transform);
        Assert.Same(obj.Transform, image.RectTransform);
    }

    [Fact]
    public void InstantiatedElementsKeepTheirLayout()
    {
        using var ui = new UiFixture(1080, 1920);
        var template = new SceneObject("Badge");
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(30f, -40f);
        rt.SizeDelta = new Vector2(100f, 50f);
        template.AddComponent<Image>();

        var copy = ui.World.Instantiate(template, null, null, ui.Canvas.Transform);
        var c = UiFixture.Corners((RectTransform)copy.Transform);
        // Anchor and pivot are both top-left, so the second corner is the anchored point itself;
        // the fourth lies 100 to the right and 50 below it.
        Near(new Vector2(30f, 1920f - 40f), c[1]);
        Near(new Vector2(130f, 1920f - 90f), c[3]);
    }

    [Fact]
    public void WorldSpaceCanvasIsSizedAndPlacedByItsOwnTransform()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Gate label").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200f, 100f);
        rt.Position = new Vector3(1f, 2f, 3f);
        rt.LocalScale = new Vector3(0.01f);
        // At scale 0.01 the 200×100 rectangle is 2×1 world units around (1, 2), giving x 0…2 and y
        // 1.5…2.5.
        var c = UiFixture.Corners(rt);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f, 3f), c[0]) < 1e-4f, $"{c[0]}");
        Assert.True(Vector3.Distance(new Vector3(2f, 2.5f, 3f), c[2]) < 1e-4f, $"{c[2]}");
    }
}
