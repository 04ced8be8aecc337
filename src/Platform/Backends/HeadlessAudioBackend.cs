namespace Platform.Backends;

/// <summary>
/// Sound without a device: the latest calls are recorded (for tests) and nothing is heard. The record
/// keeps at most <see cref="Capacity"/> calls, dropping the older half when full, so a long headless
/// run does not grow without end.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    // Room for the default capacity from the start: a crowd of balls plays hundreds of sounds, and the
    // lists would otherwise grow in the middle of a level.
    private readonly List<AudioCall> _calls = new(DefaultCapacity);
    private readonly Dictionary<int, string> _clips = new(DefaultCapacity + 1);
    private int _newestVoice;

    public bool IsAvailable => false;

    /// <summary>How many calls (and clip names of voices) the record keeps.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    private const int DefaultCapacity = 1_000;

    /// <summary>The calls so far, in order (the latest <see cref="Capacity"/> of them at most).</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        _newestVoice = Math.Max(_newestVoice, voice);
        _clips[voice] = clip.Name;
        if (_clips.Count > Capacity)
            ForgetOldVoices();
        Record(new AudioCall(AudioCallKind.Play, voice, clip.Name, volume, loop));
    }

    public void Stop(int voice)
    {
        Record(new AudioCall(AudioCallKind.Stop, voice, _clips.GetValueOrDefault(voice, ""), 0f, false));
        _clips.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
        => Record(new AudioCall(AudioCallKind.SetVolume, voice, _clips.GetValueOrDefault(voice, ""), volume, false));

    /// <summary>A clip of unknown length counts as ended once started.</summary>
    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }

    public void Clear() => _calls.Clear();

    private void Record(AudioCall call)
    {
        if (_calls.Count >= Capacity)
            _calls.RemoveRange(0, Math.Max(1, _calls.Count / 2));
        _calls.Add(call);
    }

    /// <summary>Forgets the clip names of the older half of the voices (a one-shot voice ends without a call).</summary>
    private void ForgetOldVoices()
    {
        var oldest = _newestVoice - Capacity / 2;
        // Removing while walking a dictionary is allowed, and makes no list of the keys.
        foreach (var voice in _clips.Keys)
        {
            if (voice <= oldest)
                _clips.Remove(voice);
        }
    }

    public void Dispose()
    {
    }
}
