using Platform;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// The program's sound: every sound goes through the engine's mixer, which feeds the sound device in a
/// window and, with <c>--audio-out FILE.wav</c>, a WAV file too (headless or windowed), so the file holds
/// what the device plays.
/// </summary>
internal static class MixedAudio
{
    /// <summary>The mixer's backend of <paramref name="world"/>, made (replacing another backend) when it has none.</summary>
    public static MixerAudioBackend Of(World world)
    {
        var audio = world.GetModule<AudioModule>();
        if (audio.Backend is MixerAudioBackend mixed)
            return mixed;
        var backend = new MixerAudioBackend(() => world.Clock.RealTime);
        var old = audio.Backend;
        audio.Backend = backend;
        old.Dispose();
        return backend;
    }

    /// <summary>Sends the mix of <paramref name="world"/> to the sound device.</summary>
    public static void ToDevice(World world)
    {
        var backend = Of(world);
        backend.AddSink(new RaylibStreamSink(world.Log, backend.Mixer.SampleRate));
    }

    /// <summary>Also writes the mix to <paramref name="path"/>; false (with the reason) when the file cannot be made.</summary>
    public static bool ToFile(World world, string path, out string? problem)
    {
        problem = null;
        try
        {
            var backend = Of(world);
            backend.AddSink(new WavFileSink(path, backend.Mixer.SampleRate));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
