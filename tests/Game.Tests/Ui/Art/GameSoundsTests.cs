/*
 * Checks each listed sound recipe for registration, loudness, length, a silent last sample and
 * distinct variants.
 */
namespace Pinfall.Game.Tests.Ui.Art;

public class GameSoundsTests
{
    public static TheoryData<string> Recipes() => ["Pop", "Knock", "Burst", "Drop", "Splash", "Gate", "Win", "Lose", "Tap"];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void EveryRecipeIsRegisteredAudibleEndsInSilenceAndItsVariantsDiffer(string recipe)
    {
        Assert.Contains(recipe, SoundSynth.Recipes);
        var plain = SoundSynth.Samples(recipe, 0)!;
        // Synthesising the same recipe and variant twice must give identical samples; otherwise
        // the variant comparison below would prove nothing.
        Assert.Equal(plain, SoundSynth.Samples(recipe, 0));
        Assert.InRange(plain.Max(MathF.Abs), 0.3f, 0.9f);
        // A last sample other than zero could be heard as a click.
        Assert.Equal(0f, plain[^1]);
        Assert.InRange(plain.Length / (float)SoundSynth.Frequency, 0.03f, 1.5f);
        var variants = Enumerable.Range(1, 4).Select(v => SoundSynth.Samples(recipe, v)!).ToList();
        // The stings are tunes: their variants keep them as they are.
        if (recipe is not ("Win" or "Lose"))
            Assert.All(variants, v => Assert.NotEqual(plain, v));
    }
}
