/*
 * Maps the caller's voice numbers to raylib sounds. Play loads or finds the clip's ClipEntry,
 * picks one of its aliases and records the pair in _voices; Stop, SetVolume and IsPlaying then
 * work through that record. Update must be called regularly, because it restarts loops and forgets
 * voices that have ended. Without a device Play returns early and _voices stays empty, so the
 * lookups find nothing to act on.
 */
using Platform;
using Platform.Backends;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Sound through raylib. Each clip is loaded once, with aliases so that one-shots of the same clip
/// overlap. Without a sound device it says so once in the log and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int MaxAliases = 12;

    private readonly EngineLog _log;
    /// <summary>
    /// Keyed by object identity, so two clips with equal contents get separate entries. A clip that
    /// failed to load is kept here as well, with Loaded false.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An alias belongs to at most one voice, because Play removes the earlier holder before it
    /// records the new one.
    /// </summary>
    private readonly Dictionary<int, (ClipEntry Clip, int Alias, bool Loop)> _voices = [];
    private readonly List<int> _finished = [];

    public RaylibAudio(EngineLog log)
    {
        _log = log;
        IsAvailable = StderrSilencer.Run(() =>
        {
            using var capture = NativeLog.BeginCapture();
            // InitAudioDevice returns no result, so success is read from IsAudioDeviceReady
            // afterwards.
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
        if (!IsAvailable)
            log.Warning("No sound device: the game runs silent.");
    }

    public bool IsAvailable { get; }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable)
            return;
        var entry = Load(clip);
        if (entry is null)
            return;
        var alias = entry.FreeAlias();
        var sound = entry.Aliases[alias];
        // A voice that held this alias before has been cut off by the newer sound.
        foreach (var (id, v) in _voices)
        {
            // The old voice may have ended without Update having swept it yet. Left in place, its
            // number would go on to stop or change the new sound. Removing inside the loop works
            // because the loop ends at once.
            if (ReferenceEquals(v.Clip, entry) && v.Alias == alias)
            {
                _voices.Remove(id);
                break;
            }
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _voices[voice] = (entry, alias, loop);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            Raylib.StopSound(v.Clip.Aliases[v.Alias]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]);

    public void Update()
    {
        if (!IsAvailable)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            var sound = v.Clip.Aliases[v.Alias];
            if (Raylib.IsSoundPlaying(sound))
                continue;
            // PlaySound plays a clip once, so a loop is kept going by starting it again here, on
            // the first Update after it ends.
            if (v.Loop)
                Raylib.PlaySound(sound);
            else
                _finished.Add(id);
        }
        foreach (var id in _finished)
            _voices.Remove(id);
    }

    public void Dispose()
    {
        if (!IsAvailable)
            return;
        // Sounds are released while the device is still open; closing it comes last.
        foreach (var e in _clips.Values)
            e?.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipEntry? Load(AudioClip clip)
    {
        // A clip whose Version has changed is loaded again. A failed load is remembered for its
        // version, so the error is logged once and not on each Play.
        if (_clips.TryGetValue(clip, out var entry) && entry.Version == clip.Version)
            return entry.Loaded ? entry : null;
        entry?.Unload();
        Sound sound = default;
        if (clip.HasData)
        {
            var data = clip.Data;
            var bytes = (uint)(data.Length * sizeof(float));
            // A sample size of 32 bits means float samples to raylib, which matches clip.Data:
            // 1000 floats take 4000 bytes. Empty data still gets a 4 byte allocation.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                // raylib frees the samples with the wave.
                Data = Raylib.MemAlloc(Math.Max(bytes, 4)),
            };
            fixed (float* src = data)
                Buffer.MemoryCopy(src, wave.Data, bytes, bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        else if (clip.ResolvedPath is { } path && File.Exists(path))
        {
            if (Platform.Content.ContentPaths.CheckFile(path) is { } problem)
                _log.Error($"Audio clip '{clip.Name}': {problem}.");
            else
                sound = Raylib.LoadSound(path);
        }
        // If no branch above filled it, sound still has a FrameCount of 0, which makes the entry
        // count as not loaded.
        entry = new ClipEntry(clip.Version, sound);
        _clips[clip] = entry;
        if (!entry.Loaded)
        {
            _log.Error($"Audio clip '{clip.Name}' could not be loaded ({(clip.File.Length > 0 ? clip.File : "no samples")}); it stays silent.");
            return null;
        }
        return entry;
    }

    private sealed class ClipEntry
    {
        private int _next;

        public ClipEntry(int version, Sound sound)
        {
            Version = version;
            Loaded = sound.FrameCount > 0;
            if (Loaded)
                Aliases.Add(sound);
        }

        public int Version { get; }
        public bool Loaded { get; }
        public List<Sound> Aliases { get; } = [];

        /// <summary>An alias that is not sounding, a new one while there are few, or else the oldest one.</summary>
        public int FreeAlias()
        {
            for (var i = 0; i < Aliases.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(Aliases[i]))
                    return i;
            }
            if (Aliases.Count < MaxAliases)
            {
                Aliases.Add(Raylib.LoadSoundAlias(Aliases[0]));
                return Aliases.Count - 1;
            }
            // With all 12 aliases sounding, the choice goes round by index and not by measured
            // age: 1, 2, up to 11, then 0.
            _next = (_next + 1) % Aliases.Count;
            return _next;
        }

        public void Unload()
        {
            if (!Loaded)
                return;
            // Aliases share the sample data of the sound at index 0, so they are released before
            // it.
            for (var i = 1; i < Aliases.Count; i++)
                Raylib.UnloadSoundAlias(Aliases[i]);
            Raylib.UnloadSound(Aliases[0]);
            Aliases.Clear();
        }
    }
}
