/*
 * Exercises the per-frame DrawList through overlay sources run by a headless host. A test
 * registers delegates as overlays, steps the world so that they fill the frame, and then reads the
 * recorded items, vertices and texts back from that frame. The checks cover batching by texture,
 * source order, nested clips, index validation, and text characters that must outlive the caller's
 * buffer. The host is created per test and disposed after it, so overlays registered in one test
 * don't reach another.
 */
namespace Pinfall.Platform.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adapts a delegate to IOverlaySource, so that a test can state its drawing inline together
    /// with its order.
    /// </summary>
    private sealed class Overlay(int order, Action<DrawList> draw) : IOverlaySource
    {
        public int OverlayOrder => order;
        public void DrawOverlay(DrawList frame) => draw(frame);
    }

    /// <summary>
    /// Registers the sources, then runs one step, during which they are called. The returned frame
    /// belongs to the host, so it is read before any further step.
    /// </summary>
    private DrawList Draw(params (int Order, Action<DrawList> Draw)[] sources)
    {
        var render = _host.World.GetModule<RenderModule>();
        foreach (var (order, draw) in sources)
            render.AddOverlay(new Overlay(order, draw));
        _host.Step();
        return _host.Frame;
    }

    [Fact]
    public void QuadsWithTheSameTextureShareADrawCallAndKeepTheirPixels()
    {
        var icon = new Texture2D(4, 4);
        var frame = Draw((0, f =>
        {
            f.AddUiQuad(new Rect(10, 20, 100, 50), Color.Red);
            f.AddUiQuad(new Rect(0, 0, 5, 5), Color.Blue);
            f.AddUiQuad(new Rect(0, 0, 8, 8), Color.White, icon, new Rect(0.5f, 0f, 0.5f, 1f));
        }));

        var items = frame.Overlay.ToArray();
        // The two untextured quads merge into one item with 2 * 6 = 12 indices, and the icon
        // starts a second item.
        Assert.Equal(2, items.Length);
        Assert.Equal(12, items[0].IndexCount);
        Assert.Same(icon, items[1].Texture);
        var v = frame.UiVertices.ToArray();
        // A quad adds four vertices, so v[0] and v[2] are opposite corners of the first one, (10 +
        // 100, 20 + 50) = (110, 70), and v[8] opens the third.
        Assert.Equal(new Vector2(10, 20), v[0].Position);
        Assert.Equal(new Vector2(110, 70), v[2].Position);
        Assert.Equal(Color.Red, v[0].Color);
        Assert.Equal(new Vector2(0.5f, 0f), v[8].Uv);
        Assert.Equal(2, _host.Graphics.LastFrame.OverlayDraws);
    }

    [Fact]
    public void SourcesDrawInTheirOrderAndTextKeepsItsPlace()
    {
        // The text source is registered first but has the higher order, so the quad with order -5
        // must come out before it.
        var frame = Draw(
            (10, f => f.AddUiText("top", new Rect(0, 0, 100, 20), 16f, Color.Black)),
            (-5, f => f.AddUiQuad(new Rect(0, 0, 540, 960), Color.White)));

        var items = frame.Overlay.ToArray();
        Assert.Equal([OverlayKind.Triangles, OverlayKind.Text], items.Select(i => i.Kind));
        Assert.Equal("top", items[1].Text.ToString());
        Assert.Equal(16f, items[1].FontSize);
    }

    [Fact]
    public void ClipLimitsTheItemsInsideItAndNestedClipsIntersect()
    {
        var frame = Draw((0, f =>
        {
            // The second clip intersects the first: x and y run from 50 to 100, leaving a 50 by 50
            // rectangle. Each pop restores the clip below it, and after the last pop items are
            // unclipped.
            f.PushUiClip(new Rect(0, 0, 100, 100));
            f.PushUiClip(new Rect(50, 50, 100, 100));
            f.AddUiQuad(new Rect(0, 0, 200, 200), Color.Red);
            f.PopUiClip();
            f.AddUiText("x", new Rect(0, 0, 10, 10), 10f, Color.Black);
            f.PopUiClip();
            f.AddUiQuad(new Rect(0, 0, 1, 1), Color.Red);
        }));

        var items = frame.Overlay.ToArray();
        Assert.Equal(new Rect(50, 50, 50, 50), items[0].Clip);
        Assert.Equal(new Rect(0, 0, 100, 100), items[1].Clip);
        Assert.False(items[2].Clipped);
    }

    /// <summary>
    /// One vertex makes 0 the only valid index, so the trailing 1 must throw.
    /// </summary>
    [Fact]
    public void FilledGeometryWithABadIndexIsRefused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => _host.Frame.AddUiTriangles(
            [new UiVertex(Vector2.Zero, Vector2.Zero, Color.White)], [0, 0, 1]));

    [Fact]
    public void WithoutACameraOnlyTheOverlayIsDrawn()
    {
        var frame = Draw((0, f => f.AddUiQuad(new Rect(0, 0, 1, 1), Color.Red)));

        Assert.False(frame.HasCamera);
        Assert.Equal(1, frame.DrawCallCount);
        Assert.Equal((540, 960), (frame.ScreenWidth, frame.ScreenHeight));
    }

    /// <summary>Texts of one frame written through one reused span; the longest outgrows the frame's text buffer.</summary>
    public static TheoryData<string[]> FrameTexts => new()
    {
        { ["12 / 26", "+3", "level 4"] },
        { ["a", "", "bc", "a"] },
        { ["before", new string('w', DrawList.TextReserve + 10), "after"] },
        { [.. Enumerable.Range(0, 600).Select(i => $"label {i}")] },
    };

    /// <summary>
    /// The rows cover repeated and empty texts, one text 10 characters over TextReserve, and 600
    /// labels that add up to a large amount in one frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTexts))]
    public void TextsFromSpansKeepTheirCharactersForTheWholeFrame(string[] texts)
    {
        var render = _host.World.GetModule<RenderModule>();
        var frameNumber = 0;
        render.AddOverlay(new Overlay(0, f =>
        {
            // The 64 spare characters leave room for the longest row, which needs TextReserve +
            // 10. One buffer serves all texts, so a draw list that kept the span would later read
            // other characters.
            var scratch = new char[DrawList.TextReserve + 64];
            foreach (var t in texts)
            {
                // The last character becomes the frame digit: "level 4" turns into "level 0" in
                // the first frame and "level 1" in the next.
                var s = Marked(t, frameNumber);
                s.CopyTo(scratch);
                f.AddUiText(scratch.AsSpan(0, s.Length), new Rect(0, 0, 100, 20), 16f, Color.Black);
                f.AddWorldText(scratch.AsSpan(0, s.Length), Matrix4x4.Identity, 1f, Color.Black);
                scratch.AsSpan().Fill('#'); // the caller's characters may change at once
            }
            f.AddUiText("a string", new Rect(0, 0, 100, 20), 16f, Color.Black);
        }));
        // The overlay lambda captures this loop variable, so each step draws with the current
        // number. Three frames make the text storage get reused.
        for (frameNumber = 0; frameNumber < 3; frameNumber++)
        {
            _host.Step();
            // Empty texts are left out because adding one records no item, in the overlay or in
            // the world.
            string[] expected = [.. texts.Where(t => t.Length > 0).Select(t => Marked(t, frameNumber))];
            Assert.Equal([.. expected, "a string"], _host.Frame.Overlay.ToArray().Select(i => i.Text.ToString()));
            Assert.Equal(expected, _host.Frame.WorldTexts.ToArray().Select(w => w.Text.ToString()));
        }
    }

    /// <summary>A text changed from frame to frame (its last character), so an item left from an earlier frame shows.</summary>
    private static string Marked(string text, int frame) => text.Length == 0 ? "" : text[..^1] + (char)('0' + frame);

    /// <summary>
    /// The widest line has three letters of 20 / 2 = 10 each, giving 30, and two lines of 20 give a
    /// height of 40.
    /// </summary>
    [Fact]
    public void HeadlessTextIsMeasuredWithHalfWidthLetters()
        => Assert.Equal(new Vector2(30f, 40f), _host.World.GetModule<RenderModule>().MeasureText("abc\nx", 20f));
}
