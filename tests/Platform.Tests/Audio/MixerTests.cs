/*
 * Checks the sound synthesiser and the mixer, both directly and through a whole headless world.
 * The world tests route AudioModule through a MixerAudioBackend into a WAV file, advance time,
 * dispose the host and only then read the file back as samples. The direct tests drive an
 * AudioMixer by hand with Play, Mix and Stop, or compare SoundSynth output. Recipes are looked up
 * by name in a static registry shared between tests, so a test that registers one touches state
 * the others read.
 */
namespace Pinfall.Platform.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    private readonly TempFolder _dir = new("mix");

    public void Dispose() => _dir.Dispose();

    /// <summary>A headless world whose sounds are mixed into a WAV file; the file is complete once the world is disposed.</summary>
    private (HeadlessHost Host, string Path) MixingWorld()
    {
        // The backend reads time through a closure over this host's clock, so sounds land in the
        // file at world time. The caller owns the host and must dispose it before reading the
        // path.
        var host = new HeadlessHost();
        var path = System.IO.Path.Combine(_dir.Path, "out.wav");
        var backend = new MixerAudioBackend(() => host.World.Clock.RealTime);
        backend.AddSink(new WavFileSink(path));
        host.World.GetModule<AudioModule>().Backend = backend;
        return (host, path);
    }

    private static float[] ReadWav(string path)
    {
        // Fails the test on an unreadable file, and pins mono at the synthesiser's rate, because
        // Seconds turns times into sample indices with that rate alone.
        Assert.True(AudioClip.TryReadWav(File.ReadAllBytes(path), out var data, out var channels, out var rate));
        Assert.Equal(1, channels);
        Assert.Equal(SoundSynth.Frequency, rate);
        return data;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        // Starting from zero makes an empty span peak at 0, and taking absolute values lets a
        // negative swing count as much as a positive one.
        var peak = 0f;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>
    /// Both the start and the length are cut down to whole samples; a window reaching past the end
    /// of the recording throws instead of being shortened.
    /// </summary>
    private static ReadOnlySpan<float> Seconds(float[] s, float from, float to)
        => s.AsSpan((int)(from * SoundSynth.Frequency), (int)((to - from) * SoundSynth.Frequency));

    [Fact]
    public void SoundsPlayedThroughTheWorldAreInTheFileWhenTheyWerePlayed()
    {
        var (host, path) = MixingWorld();
        var source = host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        host.AdvanceSeconds(0.5f);
        source.PlayOneShot(SoundSynth.Make("Click"));
        host.AdvanceSeconds(0.5f);
        source.PlayOneShot(SoundSynth.Make("Chord"));
        host.AdvanceSeconds(1.5f);
        host.Dispose();

        var s = ReadWav(path);
        // The three advances add up to 0.5 + 0.5 + 1.5 = 2.5 seconds, with 0.05 allowed either
        // way.
        Assert.InRange(s.Length / (float)SoundSynth.Frequency, 2.45f, 2.55f);
        Assert.Equal(0f, Peak(Seconds(s, 0f, 0.45f)));
        Assert.True(Peak(Seconds(s, 0.5f, 0.6f)) > 0.1f);
        // The click starts at 0.5 and lasts 0.06 seconds, so by 0.65 it is over, and the chord
        // does not begin until 1.0.
        Assert.Equal(0f, Peak(Seconds(s, 0.65f, 0.95f)));
        Assert.True(Peak(Seconds(s, 1.0f, 2.0f)) > 0.3f);
        Assert.True(Peak(s) <= AudioMixer.Ceiling + 1e-4f);
    }

    [Theory]
    [InlineData("Thud", 300)]
    [InlineData("Hiss", 500)]
    [InlineData("Chord", 64)]
    public void AFrameWithHundredsOfOneShotsIsCappedAndNeverClips(string recipe, int count)
    {
        var (host, path) = MixingWorld();
        var source = host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        // Six variants are played in rotation, so the pile-up is not one identical waveform added
        // to itself.
        var clips = Enumerable.Range(0, 6).Select(v => SoundSynth.Make(recipe, v)!).ToArray();
        host.Step();
        for (var i = 0; i < count; i++)
            source.PlayOneShot(clips[i % clips.Length]);
        host.Step();
        var mixer = ((MixerAudioBackend)host.World.GetModule<AudioModule>().Backend).Mixer;
        // Looked at one frame after the burst, while the clips still sound. Equality needs each
        // count in the table to be at least MaxVoices.
        Assert.Equal(mixer.MaxVoices, mixer.ActiveVoices);
        host.AdvanceSeconds(1.5f);
        host.Dispose();

        var s = ReadWav(path);
        // The lower bound matters as well: a mixer that kept under the ceiling by muting the burst
        // would fail here.
        Assert.True(Peak(s) > 0.5f);
        Assert.True(Peak(s) <= AudioMixer.Ceiling + 1e-4f);
        Assert.DoesNotContain(s, v => MathF.Abs(v) >= 0.999f);
    }

    [Fact]
    public void AFullMixerGivesANewSoundTheQuietestOldestVoiceUnlessItIsQuieterStill()
    {
        var mixer = new AudioMixer(maxVoices: 3);
        var clip = SoundSynth.Make("Thud")!;
        Assert.True(mixer.Play(1, clip, 0.5f, false));
        Assert.True(mixer.Play(2, clip, 0.3f, false));
        Assert.True(mixer.Play(3, clip, 0.3f, false));
        // At 0.2 the newcomer is quieter than the quietest voice, 0.3, so it is refused and Play
        // returns false.
        Assert.False(mixer.Play(4, clip, 0.2f, false));
        // At 0.3 it only equals the quietest, which is enough. Voices 2 and 3 tie, and the older
        // one, 2, gives way.
        Assert.True(mixer.Play(5, clip, 0.3f, false));
        Assert.Equal([true, false, true, false, true], Enumerable.Range(1, 5).Select(mixer.IsPlaying));
        // One sound was refused and one voice replaced, yet the count is 1, so the two are not
        // both counted as drops.
        Assert.Equal(1, mixer.Dropped);
    }

    [Fact]
    public void VoicesEndWithTheirClipAndLoopsGoOn()
    {
        var mixer = new AudioMixer();
        var tap = SoundSynth.Make("Click")!;
        mixer.Play(1, tap, 1f, loop: false);
        mixer.Play(2, tap, 1f, loop: true);
        // A quarter of a second is longer than the 0.06 second click, so a single mix carries the
        // one-shot past its end.
        var buffer = new float[SoundSynth.Frequency / 4];
        mixer.Mix(buffer);
        Assert.False(mixer.IsPlaying(1));
        Assert.True(mixer.IsPlaying(2));
        mixer.Stop(2);
        // The voice is only required to be gone after a further mix, not straight after Stop.
        mixer.Mix(buffer);
        Assert.Equal(0, mixer.ActiveVoices);
        mixer.Mix(buffer);
        // The buffer held sound earlier, so silence here also requires Mix to overwrite its
        // contents and not add to them.
        Assert.Equal(0f, Peak(buffer));
    }

    [Fact]
    public void MixingAFullSetOfVoicesAllocatesNothing()
    {
        var mixer = new AudioMixer();
        var clips = SoundSynth.Recipes.Select(r => SoundSynth.Make(r)!).ToArray();
        // Looping keeps the set full through all the mixes below; one-shots would run out and
        // leave less work to measure.
        for (var i = 0; i < mixer.MaxVoices; i++)
            mixer.Play(i + 1, clips[i % clips.Length], 0.7f, loop: true);
        var buffer = new float[735];
        // Warm-up rounds, so that one-time costs of the first calls fall before the measurement.
        for (var i = 0; i < 200; i++)
            mixer.Mix(buffer);
        // The runtime may allocate once while it recompiles the hot loop; mixing itself never does, so
        // at least one of a few rounds of 100 mixes must allocate nothing.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                mixer.Mix(buffer);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(mixer.MaxVoices, mixer.ActiveVoices);
    }

    [Fact]
    public void EveryRecipeIsAudibleEndsInSilenceAndItsVariantsDiffer()
    {
        // Assert.Subset takes the superset first: these four names must be registered, and further
        // recipes are allowed.
        Assert.Subset(SoundSynth.Recipes.ToHashSet(), new HashSet<string> { "Click", "Thud", "Hiss", "Chord" });
        foreach (var recipe in SoundSynth.Recipes)
        {
            var plain = SoundSynth.Samples(recipe, 0)!;
            // The same recipe and variant must give the same samples twice, even where the recipe
            // uses noise.
            Assert.Equal(plain, SoundSynth.Samples(recipe, 0));
            Assert.InRange(Peak(plain), 0.3f, 0.9f);
            Assert.Equal(0f, plain[^1]);
            Assert.InRange(plain.Length / (float)SoundSynth.Frequency, 0.03f, 1.5f);
            var variants = Enumerable.Range(1, 4).Select(v => SoundSynth.Samples(recipe, v)!).ToList();
            // Chord ignores the random source, pitch and length it is given, so its variants come
            // out equal.
            if (recipe is not "Chord")
                Assert.All(variants, v => Assert.NotEqual(plain, v));
        }
        Assert.Null(SoundSynth.Make("Nope"));
    }

    [Fact]
    public void ARecipePeaksAtItsLevelAndANameRegisteredAgainKeepsItsFirstRecipe()
    {
        Assert.Equal(0.45f, Peak(SoundSynth.Samples("Click", 0)!), 4);
        SoundSynth.Register("Click", 0.9f, (_, _, _) => new float[100]);
        // Had the second registration won, the peak would not be 0.45. Variant 7 differs from the
        // one read above, so an earlier result for variant 0 cannot answer for it.
        Assert.Equal(0.45f, Peak(SoundSynth.Samples("Click", 7)!), 4);
    }

    [Fact]
    public void AClipNamingASynthesisedSoundIsMadeAtLoad()
    {
        using var host = new HeadlessHost();
        var clip = new AudioClip { Name = "Thud3", Synth = "Thud", Variant = 3 };
        Assert.True(clip.HasData);
        Assert.Equal(SoundSynth.Samples("Thud", 3), clip.Data.ToArray());
        var bad = new AudioClip { Name = "Bad", Synth = "Trumpet" };
        Assert.False(bad.HasData);
        // The error is expected in this host's log although the clip is never handed to the world,
        // so the host has to exist first.
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Trumpet"));
    }
}
