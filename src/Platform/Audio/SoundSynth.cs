namespace Platform;

/// <summary>
/// The game's sound effects, made in code from short envelopes of tones and noise: a ball's pop, a
/// pin's knock, a spike's burst, a hole's drop, a splash, a gate, the win and the lose stings and a
/// button tap. Each recipe has numbered variants that differ in pitch, length and grain, so that many
/// of one sound at once do not sound like one click repeated. The same recipe and variant always give
/// the same samples. In authored data a clip names its recipe:
/// <c>{"type": "AudioClip", "name": "Knock2", "synth": "Knock", "variant": 2}</c>.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip made here.</summary>
    public const int Frequency = 44100;

    /// <summary>The recipes <see cref="Make"/> knows.</summary>
    public static readonly IReadOnlyList<string> Recipes = ["Pop", "Knock", "Burst", "Drop", "Splash", "Gate", "Win", "Lose", "Tap"];

    /// <summary>Variant <paramref name="variant"/> of <paramref name="recipe"/>, or null for an unknown recipe.</summary>
    public static AudioClip? Make(string recipe, int variant = 0)
    {
        var samples = Samples(recipe, variant);
        if (samples is null)
            return null;
        var clip = AudioClip.Create($"{recipe}{variant}", samples.Length, 1, Frequency);
        clip.SetData(samples, 0);
        return clip;
    }

    private static readonly Dictionary<(string, int), float[]> Made = [];
    private static readonly Lock MadeLock = new();

    /// <summary>
    /// The mono samples of a recipe's variant, peaking at its level; null for an unknown recipe. Each
    /// call gives a new array; the sound is made once per process.
    /// </summary>
    public static float[]? Samples(string recipe, int variant)
    {
        lock (MadeLock)
        {
            if (!Made.TryGetValue((recipe, variant), out var made))
            {
                made = MakeSamples(recipe, variant);
                if (made is null)
                    return null;
                Made[(recipe, variant)] = made;
            }
            return (float[])made.Clone();
        }
    }

    private static float[]? MakeSamples(string recipe, int variant)
    {
        var rng = new RandomSource(HashCode(recipe) * 31 + variant);
        // Variant 0 is the plain sound; others move pitch and length a little.
        var pitch = variant == 0 ? 1f : rng.Range(0.82f, 1.22f);
        var length = variant == 0 ? 1f : rng.Range(0.85f, 1.15f);
        float[]? s = recipe switch
        {
            "Pop" => Pop(rng, pitch, length),
            "Knock" => Knock(rng, pitch, length),
            "Burst" => Burst(rng, pitch, length),
            "Drop" => Drop(pitch, length),
            "Splash" => Splash(rng, pitch, length),
            "Gate" => Gate(pitch),
            "Win" => Win(),
            "Lose" => Lose(),
            "Tap" => Tap(pitch),
            _ => null,
        };
        if (s is null)
            return null;
        var level = recipe switch
        {
            "Win" or "Lose" => 0.8f,
            "Knock" or "Pop" => 0.55f,
            "Tap" => 0.45f,
            _ => 0.65f,
        };
        Normalize(s, level);
        return s;
    }

    private static float[] Pop(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.09f * length);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Frequency;
            var f = (320f + 700f * MathF.Exp(-t * 60f)) * pitch;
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
            var f = (130f + 520f * MathF.Exp(-t * 9f / length)) * pitch;
            phase += MathF.Tau * f / Frequency;
            s[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * Decay(t, 0.004f, 0.12f * length);
        }
        return s;
    }

    private static float[] Splash(RandomSource rng, float pitch, float length)
    {
        var s = Buffer(0.65f * length);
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
            var n = Math.Min(s.Length - start, (int)(0.03f * Frequency));
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Frequency;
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

    /// <summary>Adds a soft-edged note with a few harmonics starting at <paramref name="start"/> seconds.</summary>
    private static void AddNote(float[] s, float start, float frequency, float decay, float gain)
    {
        var first = (int)(start * Frequency);
        for (var i = first; i < s.Length; i++)
        {
            var t = (i - first) / (float)Frequency;
            var w = MathF.Tau * frequency * t;
            var tone = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.12f * MathF.Sin(3f * w);
            s[i] += gain * tone * Decay(t, 0.006f, decay);
        }
    }

    /// <summary>A linear attack of <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    private static float Decay(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Frequency))];

    private static void Normalize(float[] s, float level)
    {
        var peak = 0f;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f)
            return;
        var k = level / peak;
        for (var i = 0; i < s.Length; i++)
            s[i] *= k;
        // Every clip ends at silence, so a cut-off tail does not click.
        var fade = Math.Min(s.Length, Frequency / 200);
        for (var i = 0; i < fade; i++)
            s[s.Length - 1 - i] *= i / (float)fade;
    }

    /// <summary>A stable hash (string.GetHashCode changes between runs).</summary>
    private static int HashCode(string text)
    {
        var h = 17;
        foreach (var c in text)
            h = h * 31 + c;
        return h;
    }

    /// <summary>A one-pole filter: <see cref="Low"/> keeps the lows, <see cref="High"/> what the lows leave.</summary>
    private sealed class Filter(float amount)
    {
        private float _state;

        public float Low(float x) => _state += amount * (x - _state);

        public float High(float x) => x - Low(x);
    }
}
