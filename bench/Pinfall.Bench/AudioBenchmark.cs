using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>
/// Sound under a burst: a frame in which 500 one-shots start (pins falling at once), mixed through the
/// engine's mixer with its voice cap, against a frame with nothing starting, and the mix of one frame
/// against mixing every one of the burst's sounds (no cap) in the same run.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    private const int Burst = 500;
    private const int FrameSamples = SoundSynth.Frequency / 60;

    public string Name => "audio";

    public void Run(BenchReport report)
    {
        var clips = Enumerable.Range(0, 6).Select(v => SoundSynth.Make("Knock", v)!).ToArray();

        using var host = new HeadlessHost();
        var backend = new MixerAudioBackend(() => host.World.Clock.RealTime);
        var peak = new PeakSink();
        backend.AddSink(peak);
        host.World.GetModule<AudioModule>().Backend = backend;
        var source = host.World.CreateObject("Speaker").AddComponent<AudioSource>();
        host.AdvanceFrames(10);
        void BurstFrame()
        {
            for (var i = 0; i < Burst; i++)
                source.PlayOneShot(clips[i % clips.Length], 1f);
            host.Step();
        }
        var samples = new List<double>();
        for (var run = 0; run < 80; run++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            BurstFrame();
            if (run >= 20)
                samples.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Let the burst ring out before the next one.
            host.AdvanceFrames(20);
        }
        var burstMs = BenchReport.Median(samples);
        var quietMs = BenchReport.MedianMs(500, () => host.Step());

        var capped = FullMixer(new AudioMixer(), clips, Burst);
        var uncapped = FullMixer(new AudioMixer(maxVoices: Burst), clips, Burst);
        var buffer = new float[FrameSamples];
        var cappedMs = BenchReport.MedianMs(500, () => capped.Mix(buffer));
        var uncappedMs = BenchReport.MedianMs(500, () => uncapped.Mix(buffer));
        var bytes = BenchReport.AllocatedBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
                capped.Mix(buffer);
        });

        report.Print("audio-burst-frame-ms", burstMs);
        report.Print("audio-quiet-frame-ms", quietMs);
        report.Print("audio-mix-ms-per-frame", cappedMs);
        report.Print("audio-mix-uncapped-ms-per-frame", uncappedMs);
        report.Print("audio-mix-alloc-bytes", bytes);
        report.Print("audio-voices", capped.MaxVoices);
        report.Print("audio-burst-peak", peak.Peak);
    }

    private static AudioMixer FullMixer(AudioMixer mixer, AudioClip[] clips, int count)
    {
        for (var i = 0; i < count; i++)
            mixer.Play(i + 1, clips[i % clips.Length], 1f, loop: true);
        return mixer;
    }

    private sealed class PeakSink : IAudioSink
    {
        public float Peak { get; private set; }

        public void Write(ReadOnlySpan<float> samples)
        {
            foreach (var s in samples)
                Peak = MathF.Max(Peak, MathF.Abs(s));
        }

        public void Dispose()
        {
        }
    }
}
