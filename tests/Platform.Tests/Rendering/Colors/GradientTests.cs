/*
 * Checks Gradient, which evaluates colour keys and alpha keys as two separate tracks, and the hex
 * parsing and printing of Color. Gradients are filled through SetKeys, or left as constructed, and
 * then read with Evaluate. The parsing tests hold Parse and TryParse to the same refusals.
 */
namespace Pinfall.Platform.Tests.Rendering.Colors;

public sealed class GradientTests
{
    private static Gradient RedToBlueFadingOut()
    {
        var g = new Gradient();
        // Each key is a value followed by its time. The first alpha key sits at 0.5, so alpha
        // holds 1 until there and then falls: at 0.75 it is 0.5, while the colour is already three
        // quarters blue.
        g.SetKeys([new(Color.Red, 0f), new(Color.Blue, 1f)], [new(1f, 0.5f), new(0f, 1f)]);
        return g;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f, 1f)]
    [InlineData(0.75f, 0.25f, 0.75f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-2f, 1f, 0f, 1f)]
    [InlineData(9f, 0f, 1f, 0f)]
    public void ColourAndAlphaBlendTheirOwnKeys(float time, float red, float blue, float alpha)
    {
        var c = RedToBlueFadingOut().Evaluate(time);

        Assert.Equal(red, c.R, 5);
        Assert.Equal(0f, c.G, 5);
        Assert.Equal(blue, c.B, 5);
        Assert.Equal(alpha, c.A, 5);
    }

    [Fact]
    public void FixedModeTakesTheNextKeyWithoutBlending()
    {
        var g = new Gradient { Mode = GradientMode.Fixed };
        g.SetKeys([new(Color.Red, 0.3f), new(Color.Green, 0.6f), new(Color.Blue, 1f)], [new(1f, 0f)]);

        // A key's colour covers the stretch that ends at its time: 0.45 lies after 0.3 and up to
        // 0.6, so it reads green.
        Assert.Equal(Color.Red, g.Evaluate(0.1f));
        Assert.Equal(Color.Green, g.Evaluate(0.45f));
        Assert.Equal(Color.Blue, g.Evaluate(0.61f));
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSorted()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.Blue, 1f), new(Color.Red, 0f)], [new(1f, 0f)]);

        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), g.Evaluate(0.5f));
    }

    [Fact]
    public void NewGradientIsOpaqueWhiteAndTwoColourOneBlendsAlphaToo()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), new Gradient(Color.White, Color.Clear).Evaluate(0.5f));
    }

    /// <summary>
    /// The hash, letter case and surrounding spaces don't matter, and six digits mean alpha 1. Hex
    /// 80 is 128, hence 128 / 255, and 33 is 51, which gives 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData(" #336699ff ", 0.2f, 0.4f, 0.6f, 1f)]
    public void ColoursParseFromHex(string text, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), Color.Parse(text));

    /// <summary>
    /// Only six or eight hex digits pass, so the three-digit short form and ten digits are refused
    /// like a non-hex letter.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    [InlineData("#FF00FF00AA")]
    public void MalformedColoursAreRefused(string text)
    {
        Assert.False(Color.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Color.Parse(text));
    }

    [Fact]
    public void HexRoundTrips() => Assert.Equal("#3366998C", Color.Parse("#3366998C").ToHex());
}
