using Platform.Backends;

namespace Platform;

/// <summary>
/// The world's sound: it starts and stops voices on the <see cref="Backend"/> (headless by default,
/// which records every call) and knows, in real time, which voices are still sounding.
/// </summary>
public sealed class AudioModule : WorldModule
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private int _nextVoice;

    public override int Order => ModuleOrder.Audio;

    /// <summary>Where sounds go.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Voices that are sounding now.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Starts <paramref name="clip"/> and returns its voice number (never 0).</summary>
    public int Play(AudioClip clip, float volume, bool loop, AudioSource? source = null)
    {
        var voice = ++_nextVoice;
        _voices[voice] = new Voice(clip, World.Clock.RealTime, loop);
        _backend.Play(voice, clip, Math.Clamp(volume, 0f, 1f), loop);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice))
            _backend.Stop(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.ContainsKey(voice))
            _backend.SetVolume(voice, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>True until the voice's clip has played to its end (never, for a loop) or it was stopped.</summary>
    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return false;
        if (v.Loop)
            return true;
        var length = v.Clip.Length;
        return length > 0f ? World.Clock.RealTime - v.Started < length : _backend.IsPlaying(voice);
    }

    protected internal override void EndOfFrame()
    {
        _ended.Clear();
        foreach (var (id, _) in _voices)
        {
            if (!IsPlaying(id))
                _ended.Add(id);
        }
        foreach (var id in _ended)
            _voices.Remove(id);
        _backend.Update();
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }

    private readonly record struct Voice(AudioClip Clip, double Started, bool Loop);
}
