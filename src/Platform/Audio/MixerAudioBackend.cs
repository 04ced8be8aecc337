using Platform.Backends;

namespace Platform;

/// <summary>
/// Sound through the engine's own <see cref="AudioMixer"/>: once a frame it mixes as many samples as
/// the world's real time has moved on and hands them to every sink (a WAV file, the device's stream), so
/// what a file holds is what the device plays.
/// </summary>
public sealed class MixerAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly double _start;
    private readonly float[] _buffer = new float[2048];
    private readonly List<IAudioSink> _sinks = [];
    private long _mixed;

    /// <summary>A backend mixing along <paramref name="realTime"/> (seconds; the world's real time).</summary>
    public MixerAudioBackend(Func<double> realTime, AudioMixer? mixer = null)
    {
        _clock = realTime;
        _start = realTime();
        Mixer = mixer ?? new AudioMixer();
    }

    public AudioMixer Mixer { get; }

    /// <summary>True: the mix is made whether or not anything hears it.</summary>
    public bool IsAvailable => true;

    /// <summary>Adds a sink; the backend disposes it.</summary>
    public void AddSink(IAudioSink sink) => _sinks.Add(sink);

    public void Play(int voice, AudioClip clip, float volume, bool loop) => Mixer.Play(voice, clip, volume, loop);

    public void Stop(int voice) => Mixer.Stop(voice);

    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void Update()
    {
        var due = (long)((_clock() - _start) * Mixer.SampleRate);
        while (_mixed < due)
        {
            var n = (int)Math.Min(_buffer.Length, due - _mixed);
            var chunk = _buffer.AsSpan(0, n);
            Mixer.Mix(chunk);
            foreach (var sink in _sinks)
                sink.Write(chunk);
            _mixed += n;
        }
    }

    public void Dispose()
    {
        foreach (var sink in _sinks)
            sink.Dispose();
        _sinks.Clear();
    }
}
