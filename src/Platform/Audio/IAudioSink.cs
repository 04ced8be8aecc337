namespace Platform;

/// <summary>Where a <see cref="MixerAudioBackend"/> sends its mono mix: a WAV file, the sound device.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes the next samples of the mix (−1 to 1, at the mixer's rate).</summary>
    void Write(ReadOnlySpan<float> samples);
}
