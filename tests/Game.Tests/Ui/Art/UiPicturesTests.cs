namespace Pinfall.Game.Tests.Ui.Art;

public sealed class UiPicturesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ARoundButtonIsItsColourInsideClearInTheCornersWithItsIconOnTop()
    {
        var blue = Color.Parse("#2F80EDFF");
        var texture = UiPictures.Paint(new UiPicture { width = 150, height = 150, radius = 75, color = blue, glyph = "Pause", glyphColor = Color.White })!;
        Assert.Equal((150, 150), (texture.Width, texture.Height));
        Assert.Equal(0f, texture.GetPixel(2, 2).A);
        var rim = texture.GetPixel(75, 8);
        Assert.Equal(blue.B, rim.B, 2);
        // The pause icon's left bar crosses the middle row left of the centre.
        var bar = texture.GetPixel(50, 75);
        Assert.True(bar.R > 0.9f && bar.G > 0.9f, $"no icon at the middle: {bar}");
    }

    [Fact]
    public void AnOversizedPictureOrAnUnknownIconIsRefusedWithAnError()
    {
        Assert.Null(UiPictures.Paint(new UiPicture { width = UiPictures.MaxSide + 1, height = 10 }));
        Assert.Null(UiPictures.Paint(new UiPicture { glyph = "Trumpet" }));
        Assert.Equal(2, _host.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("UiPictures:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSweepMovesTheFingerFromLeftToRightAndTheStrokeFollowsIt()
    {
        var first = TutorialSwipePictures.Paint(0f);
        var last = TutorialSwipePictures.Paint(1f);
        var start = TutorialSwipePictures.Fingertip(0f);
        var middle = TutorialSwipePictures.Fingertip(0.5f);
        // No stroke yet at the start; a complete one at the end, under the middle of the sweep.
        Assert.Equal(0f, first.GetPixel((int)middle.X, (int)middle.Y).A);
        Assert.True(last.GetPixel((int)middle.X, (int)middle.Y).A > 0.8f);
        Assert.True(first.GetPixel((int)start.X, (int)start.Y).A > 0.8f);
        Assert.Same(first, TutorialSwipePictures.Paint(0f));
    }

    [Fact]
    public void APlainPanelTakesItsColourWhereverItsShapeCoversIt()
    {
        var green = new Color(0.2f, 0.7f, 0.4f, 0.8f);
        var texture = UiPictures.Paint(new UiPicture { width = 90, height = 40, radius = 15, color = green })!;
        var shape = Sprites.RoundedPanel(90, 40, 15).Texture!;
        var partial = 0;
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 90; x++)
            {
                var c = texture.GetPixel(x, y);
                var coverage = shape.GetPixel(x, y).A;
                // Each channel is kept in a byte.
                const float step = 1.5f / 255f;
                Assert.True(MathF.Abs(green.A * coverage - c.A) <= step, $"alpha {c.A} at ({x}, {y}) where the shape covers {coverage}");
                if (coverage > 0f)
                    Assert.True(MathF.Abs(c.R - green.R) <= step && MathF.Abs(c.G - green.G) <= step && MathF.Abs(c.B - green.B) <= step, $"{c} at ({x}, {y})");
                if (coverage is > 0f and < 1f)
                    partial++;
            }
        }
        // The rounded corners are smoothed, not cut.
        Assert.True(partial > 20, $"{partial} partly covered pixels");
    }

    [Theory]
    // Around the start of the stroke (70, 115), left of it and below it: the stroke 8 pixels out, its
    // edge to 11, then nothing (pixel centres sit half a pixel further than these offsets).
    [InlineData(-7, 0, 0.85f)]
    [InlineData(-10, 0, 0.5f)]
    [InlineData(-14, 0, 0f)]
    [InlineData(0, -8, 0.85f)]
    [InlineData(0, -10, 0.5f)]
    [InlineData(0, -14, 0f)]
    public void TheStrokeReachesItsFullWidthAroundItsStart(int dx, int dy, float alpha)
    {
        var last = TutorialSwipePictures.Paint(1f);
        var start = TutorialSwipePictures.Fingertip(0f);
        var x = (int)start.X + dx;
        var y = (int)start.Y + dy;
        Assert.Equal(alpha, last.GetPixel(x, y).A, 2);
    }
}
