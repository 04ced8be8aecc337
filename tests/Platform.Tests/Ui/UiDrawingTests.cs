/*
 * Builds small canvases, steps the host and inspects the draw list that the render module
 * produced. Screen canvases fill Overlay, whose triangle items point into shared index and vertex
 * arrays, while world-space canvases fill Geometry and WorldTexts. The tests check positions,
 * order, merging, colour and the depth test taken from materials. Most expected numbers follow
 * from the canvas scale, which is 1 on a 1080 by 1920 screen and 0.5 at half that size.
 */
namespace Pinfall.Platform.Tests.Ui;

public class UiDrawingTests
{
    private static DrawList Frame(UiFixture ui) => ui.World.GetModule<RenderModule>().Frame;

    /// <summary>
    /// Follows the item's range of indices into the frame's shared vertices. A vertex used by two
    /// triangles is listed twice, so a plain quad gives six entries.
    /// </summary>
    private static UiVertex[] Vertices(DrawList frame, in OverlayDraw item)
    {
        var list = new List<UiVertex>();
        for (var i = item.FirstIndex; i < item.FirstIndex + item.IndexCount; i++)
            list.Add(frame.UiVertices[frame.UiIndices[i]]);
        return [.. list];
    }

    [Fact]
    public void ACanvasDrawsItsElementsInHierarchyOrderInScreenPixels()
    {
        using var ui = new UiFixture(540, 960); // scale 0.5
        var panelRt = ui.Element("Panel", Vector2.Zero, new Vector2(400f, 200f));
        panelRt.SceneObject.AddComponent<Image>();
        var icon = ui.Element("Icon", Vector2.Zero, new Vector2(100f, 100f), panelRt).SceneObject.AddComponent<Image>();
        icon.Sprite = Sprites.Named("Circle");
        var label = ui.Element("Label", new Vector2(0f, 60f), new Vector2(400f, 60f), panelRt).SceneObject.AddComponent<TextLabel>();
        label.Text = "Paused";
        label.FontSize = 48f;
        label.Alignment = TextAlign.UpperLeft;
        // An inactive object must add nothing to the frame, which is why three items are expected
        // from four graphics.
        var hidden = ui.Element("Hidden", Vector2.Zero, new Vector2(10f, 10f)).SceneObject;
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        ui.Host.Step();

        var frame = Frame(ui);
        var items = frame.Overlay.ToArray();
        Assert.Equal(3, items.Length);
        // The panel comes before its children, and the children follow in the order they were
        // created. Panel and icon stay separate items because their textures differ: an image
        // without a sprite has none.
        Assert.Equal(OverlayKind.Triangles, items[0].Kind);
        Assert.Null(items[0].Texture);
        Assert.Equal(6, items[0].IndexCount);
        Assert.Same(icon.Sprite!.Texture, items[1].Texture);
        Assert.Equal(OverlayKind.Text, items[2].Kind);
        Assert.Equal("Paused", items[2].Text.ToString());
        // Font size scales with the canvas, so 48 * 0.5 = 24 pixels.
        Assert.Equal(24f, items[2].FontSize);
        Assert.Equal(TextAlign.UpperLeft, items[2].Align);
        // The label's centre is 60 units above the screen's centre (270, 480), so 30 pixels up at
        // y 510. Its 400 by 60 units become 200 by 30 pixels, giving x 170 to 370 and y 495 to
        // 525.
        Assert.Equal(Rect.MinMax(170f, 495f, 370f, 525f), items[2].Rect);

        var panel = Vertices(frame, items[0]);
        // The panel is 200 by 100 pixels around (270, 480). Texture coordinates run from (0, 0) at
        // the lower left to (1, 1) at the upper right.
        Assert.Contains(panel, v => v.Position == new Vector2(170f, 430f) && v.Uv == new Vector2(0f, 0f));
        Assert.Contains(panel, v => v.Position == new Vector2(370f, 530f) && v.Uv == new Vector2(1f, 1f));
    }

    [Fact]
    public void AFilledBarDrawsOnlyItsFilledPart()
    {
        using var ui = new UiFixture(1080, 1920);
        var bar = ui.Element("Bar", Vector2.Zero, new Vector2(800f, 60f)).SceneObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        ui.Host.Step();
        var frame = Frame(ui);
        var v = Vertices(frame, frame.Overlay[0]);
        // The full bar runs from 140 to 940, and a quarter of its 800 pixels ends at 340. The
        // texture coordinate stops at 0.25 too, so the picture is cut off rather than squeezed.
        Assert.Equal(140f, v.Min(p => p.Position.X));
        Assert.Equal(340f, v.Max(p => p.Position.X));
        Assert.Equal(0.25f, v.Max(p => p.Uv.X));
    }

    [Fact]
    public void NeighboursWithTheSameSpriteShareOneDraw()
    {
        using var ui = new UiFixture(1080, 1920);
        var dot = Sprites.Named("Circle");
        for (var i = 0; i < 5; i++)
            ui.Element($"Dot {i}", new Vector2(i * 50f, 0f), new Vector2(40f, 40f)).SceneObject.AddComponent<Image>().Sprite = dot;
        ui.Host.Step();
        var overlay = Frame(ui).Overlay;
        // Five quads of six indices each merge into one item of 30, because they follow one
        // another and use the same texture.
        Assert.Equal(1, overlay.Length);
        Assert.Equal(30, overlay[0].IndexCount);
    }

    [Fact]
    public void AnImageDrawsWithItsColourTimesTheButtonTint()
    {
        using var ui = new UiFixture(1080, 1920);
        var image = ui.Element("Fade", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        ui.Host.Step();
        // No button tints this image, so its vertices must carry the image's colour unchanged,
        // alpha included.
        Assert.All(Frame(ui).UiVertices.ToArray(), v => Assert.Equal(image.Color, v.Color));
    }

    [Fact]
    public void CanvasesDrawInSortingOrder()
    {
        using var ui = new UiFixture(1080, 1920);
        var top = ui.World.CreateObject("Popup").AddComponent<Canvas>();
        top.SortingOrder = 5;
        // The popup's panel is added before the back image, so creation order alone would draw it
        // first. Different sprites keep the two draws apart and let the textures identify them.
        ui.Element("Popup panel", Vector2.Zero, new Vector2(10f, 10f), top.Transform).SceneObject.AddComponent<Image>().Sprite = Sprites.Named("Panel");
        ui.Element("Back", Vector2.Zero, new Vector2(10f, 10f)).SceneObject.AddComponent<Image>().Sprite = Sprites.Named("Circle");
        ui.Host.Step();
        var overlay = Frame(ui).Overlay;
        Assert.Same(Sprites.Named("Circle")!.Texture, overlay[0].Texture);
        Assert.Same(Sprites.Named("Panel")!.Texture, overlay[1].Texture);
    }

    [Fact]
    public void AWorldSpaceCanvasDrawsInTheWorldAndItsOverlayMaterialSkipsTheDepthTest()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.World.CreateObject("Gate label").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200f, 100f);
        canvas.RectTransform.Position = new Vector3(0f, 2f, 5f);
        // One canvas unit becomes 0.01 world units, so 200 by 100 units measure 2 by 1 in the
        // world. Around (0, 2, 5) that gives x from -1 to 1 and y from 1.5 to 2.5.
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        var image = ui.Element("Back", Vector2.Zero, new Vector2(200f, 100f), canvas.Transform).SceneObject.AddComponent<Image>();
        var label = ui.Element("Text", Vector2.Zero, new Vector2(200f, 100f), canvas.Transform).SceneObject.AddComponent<TextLabel>();
        label.Text = "x3";
        label.FontSize = 80f;
        ui.Host.Step();

        var frame = Frame(ui);
        // The fixture's own screen canvas has no elements here, so the overlay stays empty and the
        // only geometry belongs to the world canvas.
        Assert.Equal(0, frame.Overlay.Length);
        Assert.Equal(1, frame.Geometry.Length);
        Assert.True(frame.Geometry[0].DepthTest);
        var xs = frame.GeometryVertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Contains(new Vector3(-1f, 1.5f, 5f), xs);
        Assert.Contains(new Vector3(1f, 2.5f, 5f), xs);
        var text = frame.WorldTexts[0];
        Assert.Equal("x3", text.Text.ToString());
        // World text keeps its size in canvas units, 80 rather than 0.8, unlike overlay text,
        // whose size is already scaled to pixels.
        Assert.Equal(80f, text.Size);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 5f), text.Transform.Translation) < 1e-5f);

        var overlayMaterial = new Material(ShaderLibrary.UiShader);
        // A comparison of Always passes at every depth, which the draw list reports as the depth
        // test being off.
        overlayMaterial.SetInt(Material.UiDepthTestProperty, (int)CompareFunction.Always);
        image.Material = overlayMaterial;
        ui.Host.Step();
        Assert.False(Frame(ui).Geometry[0].DepthTest);
    }

    [Fact]
    public void WorldAnchoredInterfaceCopiesTheDefaultMaterialToDrawOverTheScene()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.World.CreateObject("Gate label").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200f, 100f);
        canvas.RectTransform.LocalScale = new Vector3(0.01f);
        var back = ui.Element("Back", Vector2.Zero, new Vector2(200f, 100f), canvas.Transform).SceneObject.AddComponent<Image>();
        var label = ui.Element("Text", Vector2.Zero, new Vector2(200f, 100f), canvas.Transform).SceneObject.AddComponent<TextLabel>();
        label.Text = "x2";
        // This image stays on the screen canvas without a material of its own, as the control that
        // shows the shared material still in use.
        var plain = ui.Element("Plain", Vector2.Zero, new Vector2(20f, 20f)).SceneObject.AddComponent<Image>();

        // Without a material of their own, graphics render with the shared interface material.
        var shared = Graphic.DefaultMaterial;
        Assert.Same(ui.World.GetModule<RenderModule>().DefaultUiMaterial, shared);
        Assert.Equal(ShaderLibrary.UiShader, shared.ShaderName);
        Assert.Same(shared, back.MaterialForRendering);
        Assert.Same(shared, label.MaterialForRendering);

        // Each graphic gets its own copy, so turning the depth test off must not reach the shared
        // material or other graphics that render with it.
        foreach (var g in new Graphic[] { back, label })
            g.Material = new Material(g.MaterialForRendering) { DepthTest = false };
        ui.Host.Step();

        var frame = Frame(ui);
        Assert.True(shared.DepthTest);
        Assert.False(frame.Geometry[0].DepthTest);
        Assert.Same(back.Material, frame.Geometry[0].Material);
        Assert.False(frame.WorldTexts[0].DepthTest);
        Assert.Same(shared, frame.Overlay[0].Material);

        // The material is changed after it was assigned, and the next step must pick up the new
        // value without a fresh assignment.
        back.Material!.DepthTest = true;
        ui.Host.Step();
        Assert.True(Frame(ui).Geometry[0].DepthTest);
        Assert.Same(plain.MaterialForRendering, Frame(ui).Overlay[0].Material);
    }

    [Fact]
    public void WorldLinesHonourTheirMaterialsDepthTest()
    {
        using var ui = new UiFixture();
        var frame = Frame(ui);
        var over = new Material(ShaderLibrary.UnlitShader) { DepthTest = false };
        GeometryVertex[] v = [new(Vector3.Zero, Vector2.Zero, Color.White), new(Vector3.UnitX, Vector2.Zero, Color.White), new(Vector3.UnitY, Vector2.Zero, Color.White)];
        // Triangles go straight into the frame's list and are read back without a step. The three
        // calls cover a material with the test off, the default with it on, and no material with
        // the argument turning it off.
        frame.AddWorldTriangles(v, [0, 1, 2], over);
        frame.AddWorldTriangles(v, [0, 1, 2]);
        frame.AddWorldTriangles(v, [0, 1, 2], null, null, depthTest: false);
        Assert.Equal([false, true, false], frame.Geometry.ToArray().Select(g => g.DepthTest));
    }
}
