namespace Platform.Backends;

/// <summary>Sound without a device: every call is recorded (for tests) and nothing is heard.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = [];
    private readonly Dictionary<int, string> _clips = [];

    public bool IsAvailable => false;

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        _clips[voice] = clip.Name;
        _calls.Add(new AudioCall(AudioCallKind.Play, voice, clip.Name, volume, loop));
    }

    public void Stop(int voice) => _calls.Add(new AudioCall(AudioCallKind.Stop, voice, _clips.GetValueOrDefault(voice, ""), 0f, false));

    public void SetVolume(int voice, float volume)
        => _calls.Add(new AudioCall(AudioCallKind.SetVolume, voice, _clips.GetValueOrDefault(voice, ""), volume, false));

    /// <summary>A clip of unknown length counts as ended once started.</summary>
    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }

    public void Clear() => _calls.Clear();

    public void Dispose()
    {
    }
}
