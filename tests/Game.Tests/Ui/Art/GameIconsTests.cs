/*
 * Guards against two icons that a player could confuse, by comparing the shapes of same-sized
 * icons pixel by pixel.
 */
namespace Pinfall.Game.Tests.Ui.Art;

public class GameIconsTests
{
    /// <summary>Every two icons of one size (the shapes, panel and circle, are left out).</summary>
    public static TheoryData<string, string> IconPairs()
    {
        var icons = Sprites.Names.Where(n => n is not "Panel" and not "Circle").ToArray();
        var pairs = new TheoryData<string, string>();
        for (var i = 0; i < icons.Length; i++)
        {
            // Starting at i + 1 gives each pair once and never pairs an icon with itself.
            for (var j = i + 1; j < icons.Length; j++)
            {
                // The comparison reads both textures at the same coordinates, so icons of
                // different widths are not paired.
                if (Sprites.Named(icons[i])!.Texture!.Width == Sprites.Named(icons[j])!.Texture!.Width)
                    pairs.Add(icons[i], icons[j]);
            }
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(IconPairs))]
    public void EveryIconLooksUnlikeEveryOther(string a, string b)
    {
        var ta = Sprites.Named(a)!.Texture!;
        var tb = Sprites.Named(b)!.Texture!;

        // Pixels one icon covers and the other leaves clear.
        var differ = 0;
        for (var y = 0; y < ta.Height; y++)
        {
            for (var x = 0; x < ta.Width; x++)
            {
                // Just alpha is compared, so two icons with one outline in different colours would
                // count as alike.
                if (MathF.Abs(ta.GetPixel(x, y).A - tb.GetPixel(x, y).A) > 0.5f)
                    differ++;
            }
        }
        Assert.True(differ > 400, $"'{a}' and '{b}' differ in only {differ} pixels");
    }
}
