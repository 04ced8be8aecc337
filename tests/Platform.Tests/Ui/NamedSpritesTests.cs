/*
 * Checks that a sprite registered by name is painted by its callback on the first lookup only, and
 * that an unknown name gives null.
 */
namespace Pinfall.Platform.Tests.Ui;

public class NamedSpritesTests
{
    [Fact]
    public void APictureRegisteredByNameIsPaintedOnceOnFirstUseAndAnUnknownNameIsNull()
    {
        var painted = 0;
        Sprites.Register("TestRing", () =>
        {
            painted++;
            // Values below zero are painted: a band 2 wide on either side of radius 9. The centre
            // lies outside it and (12, 21) within it.
            return Sprites.Paint(24, 24, "TestRing", Color.White, p => MathF.Abs(Sprites.Round(p, new Vector2(12f), 9f)) - 2f);
        });
        Assert.Equal(0, painted);
        Assert.Contains("TestRing", Sprites.Names);

        var ring = Sprites.Named("TestRing")!;
        Assert.Same(ring, Sprites.Named("TestRing"));
        Assert.Equal(1, painted);
        Assert.Equal((24, 24), (ring.Width, ring.Height));
        Assert.Equal(0f, ring.Texture!.GetPixel(12, 12).A);
        Assert.Equal(1f, ring.Texture.GetPixel(12, 21).A, 3);
        Assert.Null(Sprites.Named("Paws"));
    }
}
