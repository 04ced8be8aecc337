/*
 * Checks the shape an Image produces for each fill method, origin and amount, by reading the
 * triangle fan it would draw. Filled places a 200×100 image in the middle of a UiFixture canvas
 * and sets its fill; Fan then reads the outline in local coordinates, where the rectangle runs
 * from (-100, -50) to (100, 50). The tests compare corner points, point counts or the area summed
 * by Area. The last ones check how a sprite's own size acts on the rectangle.
 */
namespace Pinfall.Platform.Tests.Ui;

public class ImageFillTests
{
    private static Image Filled(UiFixture ui, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var rt = ui.Element("Bar", Vector2.Zero, new Vector2(200f, 100f));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// The image writes into a buffer of the largest size a fan can have and returns how many
    /// points it used; the range copies just those, so the array length is the point count.
    /// </summary>
    private static Vector2[] Fan(Image image)
    {
        var points = new Vector2[Image.MaxFanPoints];
        return points[..image.GetLocalFan(points)];
    }

    /// <summary>The area of a fan of triangles around its first point.</summary>
    private static float Area(Vector2[] fan)
    {
        // Each triangle adds half the absolute cross product of its two edges from the first
        // point. Four points make two triangles; fewer than three points skip the loop and give 0.
        var area = 0f;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// The fill cuts a share off the side its origin names. A quarter of the width from the left is
    /// 50 units, -100 to -50; 0.3 of the height from the top is 30 units, 20 to 50. Points 0 and 2
    /// are the lower left and upper right corners, which fix the whole rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]  // from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]    // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f)]      // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.3f, -100f, 20f, 100f, 50f)]      // from the top
    public void LinearFillsCutTheRectangleFromTheirOrigin(FillMethod method, int origin, float amount,
        float xMin, float yMin, float xMax, float yMax)
    {
        using var ui = new UiFixture(1080, 1920);
        var fan = Fan(Filled(ui, method, origin, amount));
        Assert.Equal(4, fan.Length);
        Assert.Equal(new Vector2(xMin, yMin), fan[0], new Vec2Comparer());
        Assert.Equal(new Vector2(xMax, yMax), fan[2], new Vec2Comparer());
    }

    /// <summary>
    /// A quarter turn starts at the middle of the origin's edge and ends at the middle of the next
    /// edge, passing one corner. Origin 0 clockwise gives (0, 0), (0, -50), (-100, -50), (-100, 0).
    /// </summary>
    [Theory]
    [InlineData(0, true, -100f, -50f)]   // from the bottom, clockwise: towards the left
    [InlineData(0, false, 100f, -50f)]   // from the bottom, counter-clockwise: towards the right
    [InlineData(2, true, 100f, 50f)]     // from the top, clockwise: towards the right
    public void AQuarterRadialFillCoversTheQuarterItSweeps(int origin, bool clockwise, float cornerX, float cornerY)
    {
        using var ui = new UiFixture(1080, 1920);
        var fan = Fan(Filled(ui, FillMethod.Radial360, origin, 0.25f, clockwise));
        Assert.Equal(Vector2.Zero, fan[0]);
        Assert.Contains(new Vector2(cornerX, cornerY), fan);
        Assert.Equal(4, fan.Length); // centre, start edge, the corner, end edge
    }

    /// <summary>
    /// In a 200×200 square each eighth of a turn covers a triangle of 100 × 100 / 2 = 5000, so
    /// 0.875, or seven eighths, must give 35000. In the oblong default rectangle the eighths would
    /// differ in area.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 5000f)]
    [InlineData(0.5f, 20000f)]
    [InlineData(0.875f, 35000f)]
    public void RadialFillSweepsAroundTheCentre(float amount, float area)
    {
        using var ui = new UiFixture(1080, 1920);
        var image = Filled(ui, FillMethod.Radial360, 0, amount);
        image.RectTransform.SizeDelta = new Vector2(200f, 200f); // a square: the swept area grows with the angle per eighth
        Assert.Equal(area, Area(Fan(image)), 1);
    }

    /// <summary>
    /// Amounts outside 0 to 1 are clamped when set. A full radial fill must come back as the plain
    /// four corners, not as a fan around the centre, and an empty one gives no points at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(1f, 4)]
    [InlineData(3f, 4)]
    public void EmptyAndFullFillsAreNothingAndTheWholeRectangle(float amount, int points)
    {
        using var ui = new UiFixture(1080, 1920);
        var image = Filled(ui, FillMethod.Radial360, 0, amount);
        Assert.Equal(Math.Clamp(amount, 0f, 1f), image.FillAmount);
        var fan = Fan(image);
        Assert.Equal(points, fan.Length);
        if (points == 4)
            Assert.Equal(20000f, Area(fan), 1);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpritesPixels()
    {
        using var ui = new UiFixture(1080, 1920);
        var image = Filled(ui, FillMethod.Horizontal, 0, 1f);
        image.Sprite = new Sprite(64, 32);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), image.RectTransform.SizeDelta);
        // Changing the sprite does not resize the image; SetNativeSize has to be called again.
        // Pixels are scaled by 100 / PixelsPerUnit, so at 200 a width of 64 becomes 32.
        image.Sprite.PixelsPerUnit = 200f;
        image.SetNativeSize();
        Assert.Equal(new Vector2(32f, 16f), image.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The square sprite is limited by the shorter side of the 200×100 rectangle, so it is drawn
    /// 100×100 with 50 units left free on both sides.
    /// </summary>
    [Fact]
    public void APreservedAspectIsCentredInTheRectangle()
    {
        using var ui = new UiFixture(1080, 1920);
        var image = Filled(ui, FillMethod.Horizontal, 0, 1f);
        image.Sprite = new Sprite(50, 50);
        image.PreserveAspect = true;
        var fan = Fan(image);
        Assert.Equal(new Vector2(-50f, -50f), fan[0]);
        Assert.Equal(new Vector2(50f, 50f), fan[2]);
    }

    /// <summary>
    /// Allows for float rounding in the computed corners. Closeness cannot be turned into a
    /// matching hash, so the hash is constant, which keeps the rule that equal values have equal
    /// hashes.
    /// </summary>
    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
