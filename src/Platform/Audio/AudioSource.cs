namespace Platform;

/// <summary>
/// Plays sounds: <see cref="Play"/> restarts the source's clip from the start (cutting the previous
/// one), <see cref="PlayOneShot"/> plays a clip once on top of whatever the source plays, its volume
/// the source's volume times a scale. Disabling the source stops its sounds. Without a sound device
/// everything works the same, silently.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool playOnAwake;

    private int _voice;
    private readonly List<(int Voice, float Scale)> _oneShots = [];
    private int _prunedFrame = -1;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>0 to 1; changing it changes the sounds already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            var audio = World?.FindModule<AudioModule>();
            if (audio is null)
                return;
            if (_voice != 0)
                audio.SetVolume(_voice, volume);
            foreach (var (voice, scale) in _oneShots)
                audio.SetVolume(voice, volume * scale);
        }
    }

    /// <summary>Play the clip over and over.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Start the clip when the source is first enabled.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>True while the clip or a one-shot of this source is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var audio = World?.FindModule<AudioModule>();
            if (audio is null)
                return false;
            if (_voice != 0 && audio.IsPlaying(_voice))
                return true;
            foreach (var (voice, _) in _oneShots)
            {
                if (audio.IsPlaying(voice))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, stopping what the clip was playing before.</summary>
    public void Play()
    {
        var audio = Audio();
        if (audio is null)
            return;
        if (_voice != 0)
            audio.Stop(_voice);
        _voice = clip is null ? 0 : audio.Play(clip, volume, loop, this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once, overlapping everything else, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var audio = Audio();
        if (audio is null || oneShot is null)
            return;
        PruneOneShots(audio);
        var scale = Math.Max(0f, volumeScale);
        _oneShots.Add((audio.Play(oneShot, volume * scale, false, this), scale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        var audio = World?.FindModule<AudioModule>();
        if (audio is null)
            return;
        if (_voice != 0)
            audio.Stop(_voice);
        _voice = 0;
        foreach (var (voice, _) in _oneShots)
            audio.Stop(voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    private AudioModule? Audio() => World?.GetModule<AudioModule>();

    /// <summary>Forgets one-shots that have ended; once a frame, so a burst of one-shots costs no more than their number.</summary>
    private void PruneOneShots(AudioModule audio)
    {
        var frame = World!.Clock.FrameCount;
        if (frame == _prunedFrame)
            return;
        _prunedFrame = frame;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!audio.IsPlaying(_oneShots[i].Voice))
                _oneShots.RemoveAt(i);
        }
    }
}
