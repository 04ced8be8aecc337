/*
 * Builds short sound effects as arrays of samples computed by formula. Registration gives the
 * synthesiser a name, a peak level and a delegate taking a random source, a pitch and a length;
 * recipes that don't use all three are wrapped in lambdas that drop the rest. Percussive and noisy
 * recipes fill their buffer sample by sample, with time as index over Frequency and layers shaped
 * by Decay, while the melodic ones mix notes in through AddNote. The class keeps no fields, so
 * variation comes only from the arguments.
 */
using static Platform.SoundSynth;

namespace Pinfall.Ui.Art;

/// <summary>
/// The game's sound effects, made with the synthesiser's building blocks (<see cref="SoundSynth"/>):
/// a ball's pop, a pin's knock, a spike's burst, a hole's drop, a splash, a gate, the win and the lose
/// stings and a button tap, registered under those names. Content names them:
/// <c>{"type": "AudioClip", "name": "Knock2", "synth": "Knock", "variant": 2}</c>.
/// </summary>
public sealed class GameSounds : IArtLibrary
{
    public void Register()
    {
        // Each recipe's peak level: the stings loudest, the many knocks and pops below them.
        SoundSynth.Register("Pop", 0.55f, Pop);
        SoundSynth.Register("Knock", 0.55f, Knock);
        SoundSynth.Register("Burst", 0.65f, Burst);
        SoundSynth.Register("Drop", 0.65f, (_, pitch, length) => Drop(pitch, length));
        SoundSynth.Register("Splash", 0.65f, Splash);
        SoundSynth.Register("Gate", 0.65f, (_, pitch, _) => Gate(pitch));
        // The win and lose recipes ignore all three arguments, so a variant, pitch or length named
        // in content does not alter the samples they compute.
        SoundSynth.Register("Win", 0.8f, (_, _, _) => Win());
        SoundSynth.Register("Lose", 0.8f, (_, _, _) => Lose());
        SoundSynth.Register("Tap", 0.45f, (_, pitch, _) => Tap(pitch));
    }

    private static float[] Pop(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.09f * length);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            var f = (320f + 700f * MathF.Exp(-t * 60f)) * pitch;
            // The phase is summed step by step because the frequency changes: at pitch 1 it falls
            // from 1020 Hz towards 320 Hz, and a sine of f times t would bend the glide.
            phase += MathF.Tau * f / Frequency;
            var click = t < 0.004f ? (rng.Value * 2f - 1f) * (1f - t / 0.004f) : 0f;
            s[i] = MathF.Sin(phase) * Decay(t, 0.002f, 0.025f * length) + 0.5f * click;
        }
        return s;
    }

    private static float[] Knock(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.18f * length);
        var low = 410f * pitch;
        // Drawn once per sound, before the noise, so the overtone stays steady within a knock but
        // differs between knocks: 984 to 1189 Hz at pitch 1.
        var high = low * rng.Range(2.4f, 2.9f);
        var decay = 0.035f * length;
        var noise = new Filter(0.35f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            var body = MathF.Sin(MathF.Tau * low * t) * Decay(t, 0.0008f, decay)
                + 0.45f * MathF.Sin(MathF.Tau * high * t) * Decay(t, 0.0005f, decay * 0.45f);
            var hit = noise.Low(rng.Value * 2f - 1f) * Decay(t, 0.0003f, 0.006f);
            s[i] = body + 0.8f * hit;
        }
        return s;
    }

    private static float[] Burst(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.28f * length);
        var filter = new Filter(0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            var hiss = filter.High(rng.Value * 2f - 1f) * Decay(t, 0.0005f, 0.05f * length);
            // Pitch moves only this thump and length stretches only the hiss, so a longer burst
            // keeps the same short thud.
            var thump = MathF.Sin(MathF.Tau * 95f * pitch * t) * Decay(t, 0.001f, 0.04f);
            s[i] = hiss + 0.7f * thump;
        }
        return s;
    }

    private static float[] Drop(float pitch, float length)
    {
        var s = Buffer(0.4f * length);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            // Dividing by length stretches the fall along with the buffer; at length 1 and pitch 1
            // it runs from 650 Hz to about 144 Hz at 0.4 s.
            var f = (130f + 520f * MathF.Exp(-t * 9f / length)) * pitch;
            phase += MathF.Tau * f / Frequency;
            s[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * Decay(t, 0.004f, 0.12f * length);
        }
        return s;
    }

    private static float[] Splash(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.65f * length);
        // Noise has no frequency to shift, so pitch scales the filter's coefficient instead.
        var filter = new Filter(0.25f * pitch);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            s[i] = filter.Low(rng.Value * 2f - 1f) * 1.6f * Decay(t, 0.02f, 0.18f * length);
        }
        // Droplets: short rising blips after the body of water.
        for (var d = 0; d < 7; d++)
        {
            var start = (int)(rng.Range(0.03f, 0.4f) * length * Frequency);
            var f = rng.Range(900f, 2600f) * pitch;
            // Keeps a blip inside the buffer: the latest start leaves 0.25 × length seconds, less
            // than the blip's 0.03 s once length is under 0.12.
            var n = Math.Min(s.Length - start, (int)(0.03f * Frequency));
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Frequency;
                // The factor 1 + 6t makes the heard frequency f × (1 + 12t), a rise of about 36%
                // over 0.03 s.
                s[start + i] += 0.25f * MathF.Sin(MathF.Tau * f * (1f + 6f * t) * t) * Decay(t, 0.001f, 0.008f);
            }
        }
        return s;
    }

    private static float[] Gate(float pitch)
    {
        var s = Buffer(0.35f);
        float[] notes = [660f, 880f, 1320f];
        for (var k = 0; k < notes.Length; k++)
            AddNote(s, 0.045f * k, notes[k] * pitch, 0.09f, 0.5f);
        return s;
    }

    private static float[] Win()
    {
        var s = Buffer(1.3f);
        // A rising major arpeggio ending on a held chord.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
            AddNote(s, 0.12f * k, notes[k], k == notes.Length - 1 ? 0.5f : 0.16f, 0.6f);
        // These two start at 0.36 s, together with the arpeggio's last note (3 × 0.12), so
        // changing that step means changing them too.
        AddNote(s, 0.36f, 659.25f, 0.45f, 0.3f);
        AddNote(s, 0.36f, 783.99f, 0.45f, 0.3f);
        return s;
    }

    private static float[] Lose()
    {
        var s = Buffer(1.2f);
        // A slow falling minor line, slightly out of tune with itself.
        float[] notes = [392f, 349.23f, 311.13f, 261.63f];
        for (var k = 0; k < notes.Length; k++)
        {
            AddNote(s, 0.2f * k, notes[k], k == notes.Length - 1 ? 0.45f : 0.2f, 0.5f);
            // The copy is 0.6% sharp, so the pair beats slowly: about 2.4 times a second at 392
            // Hz, 1.6 at 261.63 Hz.
            AddNote(s, 0.2f * k, notes[k] * 1.006f, k == notes.Length - 1 ? 0.45f : 0.2f, 0.3f);
        }
        return s;
    }

    private static float[] Tap(float pitch)
    {
        var s = Buffer(0.06f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            s[i] = MathF.Sin(MathF.Tau * 1500f * pitch * t) * Decay(t, 0.0005f, 0.012f);
        }
        return s;
    }
}
