/*
 * Registers four recipes with SoundSynth, each as a name, a level and a function that builds the
 * samples. The function receives a random source, a pitch factor and a length factor, and a recipe
 * that ignores them sounds the same in each variant. The level is the peak the finished sound has,
 * so the amplitudes inside a recipe only set the balance between its parts.
 */
namespace Pinfall.Platform.Tests.Audio;

/// <summary>
/// Sounds for the engine's tests, made from the synthesiser's blocks and found as a game's are: a short
/// click, a knock of tone and noise, a long hiss and a held chord.
/// </summary>
public sealed class TestSounds : IArtLibrary
{
    public void Register()
    {
        SoundSynth.Register("Click", 0.45f, (_, pitch, _) => Tone(0.06f, 1500f * pitch, 0.012f));
        SoundSynth.Register("Thud", 0.55f, (random, pitch, length) =>
        {
            var s = Tone(0.18f * length, 410f * pitch, 0.035f * length);
            var noise = new SoundSynth.Filter(0.35f);
            // The random value is stretched from 0..1 to -1..1 so the noise swings around zero,
            // then added to the tone already in the buffer.
            for (var i = 0; i < s.Length; i++)
                s[i] += 0.8f * noise.Low(random.Value * 2f - 1f) * SoundSynth.Decay(i / (float)SoundSynth.Frequency, 0.0003f, 0.006f);
            return s;
        });
        SoundSynth.Register("Hiss", 0.65f, (random, pitch, length) =>
        {
            var s = SoundSynth.Buffer(0.28f * length);
            var filter = new SoundSynth.Filter(0.6f * pitch);
            for (var i = 0; i < s.Length; i++)
                s[i] = filter.High(random.Value * 2f - 1f) * SoundSynth.Decay(i / (float)SoundSynth.Frequency, 0.0005f, 0.05f * length);
            return s;
        });
        SoundSynth.Register("Chord", 0.8f, (_, _, _) =>
        {
            var s = SoundSynth.Buffer(1.3f);
            SoundSynth.AddNote(s, 0f, 523.25f, 0.5f, 0.6f);
            SoundSynth.AddNote(s, 0f, 659.25f, 0.5f, 0.4f);
            SoundSynth.AddNote(s, 0.2f, 783.99f, 0.5f, 0.4f);
            return s;
        });
    }

    private static float[] Tone(float seconds, float frequency, float decay)
    {
        var s = SoundSynth.Buffer(seconds);
        for (var i = 0; i < s.Length; i++)
        {
            // Time comes from the sample index, so pitch and decay do not depend on the buffer's
            // length.
            var t = i / (float)SoundSynth.Frequency;
            s[i] = MathF.Sin(MathF.Tau * frequency * t) * SoundSynth.Decay(t, 0.0005f, decay);
        }
        return s;
    }
}
