using Platform.Content;

namespace Platform;

/// <summary>
/// Sounds made in code from short envelopes of tones and noise. A game registers its recipes by name
/// (<see cref="Register"/>, from an <see cref="IArtLibrary"/>) and builds them from the blocks here
/// (<see cref="Buffer"/>, <see cref="Decay"/>, <see cref="AddNote"/>, <see cref="Filter"/>). Each recipe
/// has numbered variants that differ in pitch, length and grain, so that many of one sound at once do not
/// sound like one click repeated. The same recipe and variant always give the same samples. In authored
/// data a clip names its recipe: <c>{"type": "AudioClip", "name": "Beep2", "synth": "Beep", "variant": 2}</c>.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip made here.</summary>
    public const int Frequency = 44100;

    /// <summary>
    /// Makes the mono samples of one variant: its own random source, a pitch factor and a length factor
    /// (both 1 for variant 0). The result is scaled to the recipe's level and faded out at its end.
    /// </summary>
    public delegate float[] Recipe(RandomSource random, float pitch, float length);

    private static readonly Dictionary<string, (float Level, Recipe Make)> Registered = new(StringComparer.Ordinal);
    private static readonly List<string> Order = [];
    private static readonly Dictionary<(string, int), float[]> Made = [];
    private static readonly Lock MadeLock = new();

    /// <summary>The recipes <see cref="Make"/> knows, in the order they were registered.</summary>
    public static IReadOnlyList<string> Recipes
    {
        get
        {
            TypeRegistry.Default.EnsureScanned();
            lock (MadeLock)
                return [.. Order];
        }
    }

    /// <summary>Adds a recipe under <paramref name="name"/>, its samples peaking at <paramref name="level"/>; a name registered again keeps its first recipe.</summary>
    public static void Register(string name, float level, Recipe make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (MadeLock)
        {
            if (Registered.TryAdd(name, (level, make)))
                Order.Add(name);
        }
    }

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

    /// <summary>
    /// The mono samples of a recipe's variant, peaking at its level; null for an unknown recipe. Each
    /// call gives a new array; the sound is made once per process.
    /// </summary>
    public static float[]? Samples(string recipe, int variant)
    {
        // The assemblies built on the engine register their recipes when the type registry scans them.
        TypeRegistry.Default.EnsureScanned();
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
        if (!Registered.TryGetValue(recipe, out var registered))
            return null;
        var rng = new RandomSource(HashCode(recipe) * 31 + variant);
        // Variant 0 is the plain sound; others move pitch and length a little.
        var pitch = variant == 0 ? 1f : rng.Range(0.82f, 1.22f);
        var length = variant == 0 ? 1f : rng.Range(0.85f, 1.15f);
        var s = registered.Make(rng, pitch, length);
        Normalize(s, registered.Level);
        return s;
    }

    /// <summary>Adds a soft-edged note with a few harmonics starting at <paramref name="start"/> seconds.</summary>
    public static void AddNote(float[] s, float start, float frequency, float decay, float gain)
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
    public static float Decay(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A silent buffer of <paramref name="seconds"/> (at least one sample).</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Frequency))];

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
    public sealed class Filter(float amount)
    {
        private float _state;

        public float Low(float x) => _state += amount * (x - _state);

        public float High(float x) => x - Low(x);
    }
}
