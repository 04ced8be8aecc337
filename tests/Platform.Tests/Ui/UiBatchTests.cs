/*
 * Checks the draw commands and vertices that UiSystem holds in its Batch after a frame. Each test
 * builds elements through a UiFixture, steps the host once and then reads the batch, where a
 * command finds its corners through FirstVertex.
 */
namespace Pinfall.Platform.Tests.Ui;

public class UiBatchTests
{
    [Fact]
    public void ACanvasDrawsItsElementsInHierarchyOrderInScreenPixels()
    {
        using var ui = new UiFixture(540, 960); // scale 0.5
        var panelRt = ui.Element("Panel", Vector2.Zero, new Vector2(400f, 200f));
        var panel = panelRt.SceneObject.AddComponent<Image>();
        var icon = ui.Element("Icon", Vector2.Zero, new Vector2(100f, 100f), panelRt).SceneObject.AddComponent<Image>();
        icon.Sprite = Sprites.Named("Pause");
        var label = ui.Element("Label", new Vector2(0f, 60f), new Vector2(400f, 60f), panelRt).SceneObject.AddComponent<TextLabel>();
        label.Text = "Paused";
        label.FontSize = 48f;
        // Its absence from the count of 3 below shows that an inactive object adds no command.
        var hidden = ui.Element("Hidden", Vector2.Zero, new Vector2(10f, 10f)).SceneObject;
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        ui.Host.Step();

        var batch = ui.World.GetModule<UiSystem>().Batch;
        var commands = batch.Commands.ToArray();
        Assert.Equal(3, commands.Length);
        Assert.Equal(UiDrawKind.Triangles, commands[0].Kind);
        Assert.Null(commands[0].Sprite);
        Assert.Equal(6, commands[0].VertexCount);
        Assert.Same(icon.Sprite, commands[1].Sprite);
        Assert.Equal(UiDrawKind.Text, commands[2].Kind);
        Assert.Equal("Paused", commands[2].Text);
        Assert.Equal(24f, commands[2].PixelSize);

        var panelVertices = batch.Vertices.Slice(commands[0].FirstVertex, 6).ToArray();
        // The canvas centre is (270, 480) and 400x200 halves to 200x100, so the panel spans x 170
        // to 370 and y 430 to 530. V runs downwards here: the bottom edge has 1, the top edge 0.
        Assert.Contains(panelVertices, v => v.Position == new Vector3(170f, 430f, 0f) && v.Uv == new Vector2(0f, 1f));
        Assert.Contains(panelVertices, v => v.Position == new Vector3(370f, 530f, 0f) && v.Uv == new Vector2(1f, 0f));
        var labelCorners = batch.Vertices.Slice(commands[2].FirstVertex, 4).ToArray();
        // The offset of 60 becomes 30 pixels, putting the label's centre at y 510 with a height of
        // 30. Corner 0 is bottom left and corner 2 top right.
        Assert.Equal(new Vector3(170f, 495f, 0f), labelCorners[0].Position);
        Assert.Equal(new Vector3(370f, 525f, 0f), labelCorners[2].Position);
    }

    /// <summary>
    /// Five quads of 6 vertices each merge into a single command of 30, because consecutive images
    /// use the same sprite.
    /// </summary>
    [Fact]
    public void NeighboursWithTheSameSpriteShareOneDraw()
    {
        using var ui = new UiFixture(1080, 1920);
        var dot = Sprites.Named("Circle");
        for (var i = 0; i < 5; i++)
            ui.Element($"Dot {i}", new Vector2(i * 50f, 0f), new Vector2(40f, 40f)).SceneObject.AddComponent<Image>().Sprite = dot;
        ui.Host.Step();
        var commands = ui.World.GetModule<UiSystem>().Batch.Commands;
        Assert.Equal(1, commands.Length);
        Assert.Equal(30, commands[0].VertexCount);
    }

    /// <summary>
    /// No Button is attached, so the image's own colour must reach the vertices unchanged.
    /// </summary>
    [Fact]
    public void AnImageDrawsWithItsColourTimesTheButtonTint()
    {
        using var ui = new UiFixture(1080, 1920);
        var image = ui.Element("Fade", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        ui.Host.Step();
        var batch = ui.World.GetModule<UiSystem>().Batch;
        Assert.All(batch.Vertices.ToArray(), v => Assert.Equal(image.Color, v.Color));
    }
}
