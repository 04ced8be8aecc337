/*
 * Checks clips, sources and the headless audio backend without producing sound. Each test gets a
 * new host with one AudioSource; the source's actions end up as entries in the host's call record,
 * and the tests read kinds, voices and volumes from there. Time moves only when a test advances
 * the host, so the end of a clip can be placed exactly. The file tests write WAV data built by the
 * Wav helper to a temporary folder and read it back through AudioClip.
 */
using System.Buffers.Binary;

namespace Pinfall.Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _source;
    private readonly AudioClip _long = AudioClip.Synthesize("long", 1f, t => MathF.Sin(t * 440f * MathF.Tau));
    /// <summary>
    /// Each sample equals its own time in seconds, so a sample's value tells its position.
    /// </summary>
    private readonly AudioClip _short = AudioClip.Synthesize("short", 0.1f, t => t);

    public AudioTests() => _source = _host.World.CreateObject("Speaker").AddComponent<AudioSource>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SynthesisedClipHoldsItsSamples()
    {
        Assert.Equal(44100, _long.Samples);
        Assert.Equal(1f, _long.Length, 4);
        Span<float> s = stackalloc float[4];
        Assert.True(_short.GetData(s, 441));
        // Sample 441 at 44100 per second lies at 0.01 s, and this clip's value is its time.
        Assert.Equal(0.01f, s[0], 5);
        Assert.True(_short.SetData([0.5f, -0.5f], 10));
        // The offset equals the sample count, one past the last sample, so nothing can be written.
        Assert.False(_short.SetData([0.5f, -0.5f], _short.Samples));
    }

    [Fact]
    public void TheHeadlessRecordKeepsItsLatestCallsAndNamesTheClipsOfRecentVoices()
    {
        var backend = new HeadlessAudioBackend { Capacity = 10 };
        backend.Play(1, _long, 1f, loop: true);
        // With the looping voice this makes 30 plays, and two more calls follow: 32 against a
        // capacity of 10.
        for (var voice = 2; voice <= 30; voice++)
            backend.Play(voice, _short, 1f, loop: false);
        backend.Stop(30);
        backend.SetVolume(29, 0.5f);

        Assert.InRange(backend.Calls.Count, 1, 10);
        // SetVolume is given only a voice number, so the clip's name has to come from what the
        // backend remembers of that voice.
        Assert.Equal((AudioCallKind.SetVolume, 29, "short"), (backend.Calls[^1].Kind, backend.Calls[^1].Voice, backend.Calls[^1].Clip));
        Assert.Equal((AudioCallKind.Stop, 30, "short"), (backend.Calls[^2].Kind, backend.Calls[^2].Voice, backend.Calls[^2].Clip));
        Assert.Equal((AudioCallKind.Play, 30), (backend.Calls[^3].Kind, backend.Calls[^3].Voice));
    }

    [Fact]
    public void PlayRestartsTheClipAndIsPlayingLastsTheClipsLength()
    {
        _source.Clip = _long;
        _source.Volume = 0.6f;

        _source.Play();
        _host.AdvanceSeconds(0.5f);
        Assert.True(_source.IsPlaying);
        _source.Play();
        // 1.2 s after the first Play but 0.7 s after the second, so the 1 s clip sounds only
        // because it was restarted.
        _host.AdvanceSeconds(0.7f);
        Assert.True(_source.IsPlaying);
        // Now 1.1 s after the restart, past the clip's end.
        _host.AdvanceSeconds(0.4f);
        Assert.False(_source.IsPlaying);

        var calls = _host.Audio.Calls;
        // The one Stop belongs to the restart; the clip that ran out by itself adds none.
        Assert.Equal([AudioCallKind.Play, AudioCallKind.Stop, AudioCallKind.Play], calls.Select(c => c.Kind));
        Assert.Equal(0.6f, calls[0].Volume);
        Assert.Equal(calls[0].Voice, calls[1].Voice);
    }

    [Fact]
    public void OneShotsOverlapAtTheSourcesVolumeTimesTheirScale()
    {
        _source.Clip = _long;
        _source.Volume = 0.5f;
        _source.Play();

        _source.PlayOneShot(_short, 0.5f);
        _source.PlayOneShot(_short, 2f);

        var plays = _host.Audio.Calls.Where(c => c.Kind == AudioCallKind.Play).ToArray();
        Assert.Equal(3, plays.Length);
        Assert.Equal(0, _host.Audio.Calls.Count(c => c.Kind == AudioCallKind.Stop));
        // The source's volume is 0.5, so the one-shots come to 0.5 x 0.5 = 0.25 and 0.5 x 2 = 1.
        Assert.Equal([0.5f, 0.25f, 1f], plays.Select(p => p.Volume));
        Assert.Equal(3, _host.World.GetModule<AudioModule>().PlayingCount);
    }

    [Fact]
    public void StopSilencesTheClipAndTheOneShots()
    {
        _source.Clip = _long;
        _source.Play();
        _source.PlayOneShot(_long);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        // One for the clip's voice and one for the one-shot's.
        Assert.Equal(2, _host.Audio.Calls.Count(c => c.Kind == AudioCallKind.Stop));
    }

    [Fact]
    public void DisablingTheSourceStopsItsSounds()
    {
        _source.Clip = _long;
        _source.Play();

        _source.Enabled = false;

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void LoopingClipPlaysOn()
    {
        _source.Clip = _short;
        _source.Loop = true;
        _source.Play();

        // Ten times the clip's 0.1 s, so without looping it would have ended long ago.
        _host.AdvanceSeconds(1f);

        Assert.True(_source.IsPlaying);
        Assert.True(_host.Audio.Calls[0].Loop);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        _source.Play();
        _source.PlayOneShot(null);

        Assert.False(_source.IsPlaying);
        Assert.Empty(_host.Audio.Calls);
    }

    [Theory]
    [InlineData(16, 1)]
    [InlineData(16, 2)]
    [InlineData(8, 1)]
    [InlineData(24, 2)]
    public void PcmWavFilesAreRead(int bits, int channels)
    {
        using var temp = new TempFolder("wav");
        var path = temp.File("clip.wav");
        File.WriteAllBytes(path, Wav(bits, channels, 22050, 100));
        var clip = new AudioClip { File = path };

        Assert.Equal(100, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Channels are interleaved, so this is frame 2 of the first channel, written as 0.5. The
        // range allows for rounding: in 8 bits it is stored as 191, which is 63 above the middle
        // of 128 and gives about 0.49.
        Assert.InRange(clip.Data[2 * channels], 0.49f, 0.51f);
    }

    [Fact]
    public void FileThatIsNotAWavIsReportedAndSilent()
    {
        using var temp = new TempFolder("wav");
        var path = temp.File("clip.wav");
        File.WriteAllText(path, "not a sound");
        var clip = new AudioClip { Name = "broken", File = path };

        Assert.Equal(0, clip.Samples);
        Assert.True(_host.World.Log.Contains(LogLevel.Error, "Audio clip 'broken'"));
    }

    /// <summary>A PCM WAV whose samples are 0, 0.25, 0.5, 0.75, 0, … in every channel.</summary>
    private static byte[] Wav(int bits, int channels, int rate, int frames)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[frames * channels * bytesPerSample];
        for (var f = 0; f < frames; f++)
        {
            var v = (f % 4) * 0.25f;
            for (var c = 0; c < channels; c++)
            {
                // Byte offset of one sample: in 24-bit stereo, frame 2 of the second channel
                // starts at (2 * 2 + 1) * 3 = 15.
                var o = (f * channels + c) * bytesPerSample;
                switch (bits)
                {
                    // 8-bit WAV samples are unsigned with silence at 128, while the wider ones are
                    // signed with silence at 0.
                    case 8: data[o] = (byte)(128 + v * 127); break;
                    case 16: BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(o), (short)(v * 32767)); break;
                    case 24:
                        // Stored low byte first in three bytes: 0.5 becomes 4194303, or 0x3FFFFF,
                        // written as FF FF 3F.
                        var s = (int)(v * 8388607);
                        data[o] = (byte)s;
                        data[o + 1] = (byte)(s >> 8);
                        data[o + 2] = (byte)(s >> 16);
                        break;
                }
            }
        }
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself, hence 44 - 8 =
        // 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        // Format 1 is plain PCM, whose format block is the 16 bytes announced just before.
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 24-bit stereo at 22050 gives 132300 and 6.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file.AsSpan(44));
        return file;
    }
}
