/*
 * Checks the pictures that are painted in code by reading single pixels of the resulting textures.
 * UiPictures.Paint turns a UiPicture description into a texture, or returns null and logs an
 * error; TutorialSwipePictures.Paint draws the sweep at a position from 0 to 1, and Fingertip
 * tells where to look. The host supplies the world whose log receives the errors.
 */
namespace Pinfall.Game.Tests.Ui;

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
        // This pixel is about 103 from the centre at (75, 75), beyond the radius of 75.
        Assert.Equal(0f, texture.GetPixel(2, 2).A);
        // Only 67 above the centre, so inside the circle.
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
        // One error for each refused picture.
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
        // The same position gives the same texture object, so callers share it.
        Assert.Same(first, TutorialSwipePictures.Paint(0f));
    }
}
