namespace Platform;

/// <summary>
/// Mixes clips into one mono stream. At most <see cref="MaxVoices"/> sound at once: when all are busy a
/// new sound takes the place of the quietest (the oldest of equals) unless it is quieter still, and the
/// sound it replaces fades out over a few milliseconds instead of clicking. Voices started together are
/// spread over a few milliseconds so that a burst of one sound does not stack into one loud click, and
/// a limiter keeps the sum below <see cref="Ceiling"/>: nothing clips, whatever plays. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The loudest sample the mixer writes.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Voices that sound at once by default.</summary>
    public const int DefaultMaxVoices = 32;

    private const int FadeSamples = 256;

    private readonly Voice[] _voices;
    private readonly Voice[] _fading;
    private readonly float _release;
    private float _gain = 1f;
    private long _order;

    public AudioMixer(int sampleRate = SoundSynth.Frequency, int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        SampleRate = sampleRate;
        _voices = new Voice[maxVoices];
        _fading = new Voice[maxVoices];
        // The limiter lets go over about a fifth of a second.
        _release = 1f / (0.2f * sampleRate);
    }

    /// <summary>Samples per second of the mix.</summary>
    public int SampleRate { get; }

    public int MaxVoices => _voices.Length;

    /// <summary>Overall volume before the limiter.</summary>
    public float MasterVolume { get; set; } = 0.8f;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                if (v.Clip is not null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Sounds that were dropped because every voice was louder.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Starts <paramref name="clip"/> as voice <paramref name="id"/> at <paramref name="volume"/> (0 to 1);
    /// false when every voice is busy with a louder sound, or the clip has no samples.
    /// </summary>
    public bool Play(int id, AudioClip clip, float volume, bool loop)
    {
        if (!clip.HasData || clip.Samples == 0)
            return false;
        volume = Math.Clamp(volume, 0f, 1f);
        var slot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is null)
            {
                slot = i;
                break;
            }
            if (slot < 0 || Quieter(_voices[i], _voices[slot]))
                slot = i;
        }
        ref var taken = ref _voices[slot];
        if (taken.Clip is not null)
        {
            if (volume < taken.Volume)
            {
                Dropped++;
                return false;
            }
            StartFade(taken);
        }
        taken = new Voice
        {
            Id = id,
            Clip = clip,
            Step = (double)clip.Frequency / SampleRate,
            Volume = volume,
            Loop = loop,
            Order = ++_order,
            // A stable spread of up to 6 ms, by voice number.
            Delay = (int)((uint)id * 2654435761u % (uint)(SampleRate * 6 / 1000 + 1)),
        };
        return true;
    }

    public void Stop(int id)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is not null && _voices[i].Id == id)
            {
                StartFade(_voices[i]);
                _voices[i] = default;
            }
        }
    }

    public void SetVolume(int id, float volume)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is not null && _voices[i].Id == id)
                _voices[i].Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public bool IsPlaying(int id)
    {
        foreach (ref readonly var v in _voices.AsSpan())
        {
            if (v.Clip is not null && v.Id == id)
                return true;
        }
        return false;
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is not null && !Render(ref _voices[i], output, fade: false))
                _voices[i] = default;
        }
        for (var i = 0; i < _fading.Length; i++)
        {
            if (_fading[i].Clip is not null && !Render(ref _fading[i], output, fade: true))
                _fading[i] = default;
        }
        Limit(output);
    }

    /// <summary>Adds a voice into the mix; false once it has ended.</summary>
    private bool Render(ref Voice v, Span<float> output, bool fade)
    {
        var data = v.Clip!.Data;
        var channels = v.Clip.Channels;
        var frames = data.Length / channels;
        var start = Math.Min(v.Delay, output.Length);
        v.Delay -= start;
        var gain = v.Volume * MasterVolume;
        for (var i = start; i < output.Length; i++)
        {
            var frame = (int)v.Position;
            if (frame >= frames)
            {
                if (!v.Loop)
                    return false;
                v.Position -= frames;
                frame = (int)v.Position;
            }
            // Linear interpolation between frames (clips at another rate), channels averaged.
            var next = frame + 1 < frames ? frame + 1 : v.Loop ? 0 : frame;
            var f = (float)(v.Position - frame);
            var a = Frame(data, frame, channels);
            var b = Frame(data, next, channels);
            var g = gain;
            if (fade)
            {
                if (v.FadeLeft <= 0)
                    return false;
                g *= v.FadeLeft-- / (float)FadeSamples;
            }
            output[i] += (a + (b - a) * f) * g;
            v.Position += v.Step;
        }
        return true;
    }

    private static float Frame(ReadOnlySpan<float> data, int frame, int channels)
    {
        if (channels == 1)
            return data[frame];
        var sum = 0f;
        for (var c = 0; c < channels; c++)
            sum += data[frame * channels + c];
        return sum / channels;
    }

    /// <summary>Turns the gain down at once where the sum would pass the ceiling, and lets it back up slowly.</summary>
    private void Limit(Span<float> output)
    {
        for (var i = 0; i < output.Length; i++)
        {
            var x = output[i];
            var y = x * _gain;
            var size = MathF.Abs(y);
            if (size > Ceiling)
            {
                _gain = Ceiling / MathF.Abs(x);
                y = MathF.CopySign(Ceiling, x);
            }
            else
                _gain += (1f - _gain) * _release;
            output[i] = float.IsFinite(y) ? y : 0f;
        }
    }

    private void StartFade(in Voice v)
    {
        if (v.Delay > 0)
            return;
        var slot = 0;
        for (var i = 0; i < _fading.Length; i++)
        {
            if (_fading[i].Clip is null)
            {
                slot = i;
                break;
            }
            if (_fading[i].FadeLeft < _fading[slot].FadeLeft)
                slot = i;
        }
        _fading[slot] = v with { FadeLeft = FadeSamples, Loop = false };
    }

    private static bool Quieter(in Voice a, in Voice b) => a.Volume < b.Volume || (a.Volume == b.Volume && a.Order < b.Order);

    private struct Voice
    {
        public int Id;
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public float Volume;
        public bool Loop;
        public long Order;
        public int Delay;
        public int FadeLeft;
    }
}
