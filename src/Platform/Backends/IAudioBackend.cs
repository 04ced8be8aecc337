namespace Platform.Backends;

/// <summary>The seam to the sound device. Voices are numbered by the audio module.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound device: calls are accepted and nothing is heard.</summary>
    bool IsAvailable { get; }

    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Whether the device still plays the voice (asked only for clips whose length is unknown).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame, after the frame's work.</summary>
    void Update();
}
