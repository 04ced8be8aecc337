using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// A sound: 32-bit float PCM samples (interleaved by channel) made in code with <see cref="Create"/>
/// and <see cref="SetData"/> or <see cref="Synthesize"/>, or a file (<see cref="File"/>, relative to the
/// content folder). WAV files are read here and played by the engine's mixer; other formats stay silent. In authored
/// data a clip can instead name one of the sounds made in code (<see cref="SoundSynth"/>).
/// </summary>
public sealed class AudioClip : Asset
{
    [SerializeField, Platform.Content.ContentFile] private string file = "";
    [SerializeField] private string synth = "";
    [SerializeField] private int variant;

    private float[]? _data;
    private int _channels = 1;
    private int _frequency = 44100;
    private bool _fileRead;

    public AudioClip()
    {
        Name = "Clip";
    }

    /// <summary>The sound file, relative to the content folder (or absolute); empty for a clip made in code.</summary>
    public string File
    {
        get => file;
        set
        {
            file = value ?? "";
            _fileRead = false;
            _data = null;
            Version++;
        }
    }

    /// <summary>The recipe of <see cref="SoundSynth"/> this clip is made from at load, or empty.</summary>
    public string Synth
    {
        get => synth;
        set
        {
            synth = value ?? "";
            OnLoaded();
        }
    }

    /// <summary>Which variant of <see cref="Synth"/>.</summary>
    public int Variant
    {
        get => variant;
        set
        {
            variant = value;
            OnLoaded();
        }
    }

    /// <summary>Counts changes of the samples, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency
    {
        get
        {
            ReadFile();
            return _frequency;
        }
    }

    public int Channels
    {
        get
        {
            ReadFile();
            return _channels;
        }
    }

    /// <summary>The length in sample frames (one sample per channel each); 0 when the file cannot be read here.</summary>
    public int Samples
    {
        get
        {
            ReadFile();
            return _data is null ? 0 : _data.Length / _channels;
        }
    }

    /// <summary>The length in seconds (0 when unknown).</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>True when the samples are in memory (made in code, or read from a WAV file).</summary>
    public bool HasData
    {
        get
        {
            ReadFile();
            return _data is not null;
        }
    }

    /// <summary>The samples, interleaved by channel, from −1 to 1.</summary>
    public ReadOnlySpan<float> Data
    {
        get
        {
            ReadFile();
            return _data;
        }
    }

    /// <summary>The full path of the file, resolved inside the content folder of the running world (null when it would lead outside).</summary>
    public string? ResolvedPath => Platform.Content.ContentPaths.InCurrentWorld(file);

    protected internal override void OnLoaded()
    {
        if (synth.Length == 0)
            return;
        var samples = SoundSynth.Samples(synth, variant);
        if (samples is null)
        {
            Log.Error($"Audio clip '{Name}': there is no sound named '{synth}' (known: {string.Join(", ", SoundSynth.Recipes)}).");
            return;
        }
        _data = samples;
        _channels = 1;
        _frequency = SoundSynth.Frequency;
        _fileRead = true;
        Version++;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip
        {
            Name = name,
            _data = new float[lengthSamples * channels],
            _channels = channels,
            _frequency = frequency,
            _fileRead = true,
        };
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t), clamped to ±1.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        var clip = Create(name, (int)MathF.Ceiling(seconds * frequency), 1, frequency);
        var data = clip._data!;
        for (var i = 0; i < data.Length; i++)
            data[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return clip;
    }

    /// <summary>Writes samples (interleaved) starting at frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> samples, int offsetSamples)
    {
        ReadFile();
        if (_data is null || offsetSamples < 0 || (long)offsetSamples * _channels + samples.Length > _data.Length)
            return false;
        samples.CopyTo(_data.AsSpan(offsetSamples * _channels));
        Version++;
        return true;
    }

    /// <summary>Reads samples from frame <paramref name="offsetSamples"/> into <paramref name="destination"/>; false when there are none.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        ReadFile();
        if (_data is null || offsetSamples < 0 || (long)offsetSamples * _channels > _data.Length)
            return false;
        var available = _data.AsSpan(offsetSamples * _channels);
        available[..Math.Min(available.Length, destination.Length)].CopyTo(destination);
        return true;
    }

    private void ReadFile()
    {
        if (_fileRead)
            return;
        _fileRead = true;
        var path = ResolvedPath;
        if (path is null || !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return;
        if (Platform.Content.ContentPaths.CheckFile(path) is { } problem)
        {
            Log.Error($"Audio clip '{Name}': {problem}; it stays silent.");
            return;
        }
        try
        {
            var bytes = Platform.Content.ContentPaths.ReadFile(path);
            if (TryReadWav(bytes, out var data, out var channels, out var frequency))
            {
                _data = data;
                _channels = channels;
                _frequency = frequency;
            }
            else
                Log.Error($"Audio clip '{Name}': '{path}' is not a PCM WAV file this game can read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio clip '{Name}': cannot read '{path}': {e.Message}");
        }
    }

    /// <summary>Reads a RIFF WAV file of 8-, 16-, 24- or 32-bit integer PCM or 32-bit float samples.</summary>
    internal static bool TryReadWav(ReadOnlySpan<byte> bytes, out float[] data, out int channels, out int frequency)
    {
        data = [];
        channels = 0;
        frequency = 0;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            return false;
        int format = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]), (uint)(bytes.Length - pos - 8));
            var body = bytes.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0 || bits is not (8 or 16 or 24 or 32) || format is not (1 or 3))
                    return false;
                var step = bits / 8;
                var count = body.Length / step;
                data = new float[count - count % channels];
                for (var i = 0; i < data.Length; i++)
                {
                    var s = body.Slice(i * step, step);
                    data[i] = (format, bits) switch
                    {
                        (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                        (1, 8) => (s[0] - 128) / 128f,
                        (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                        _ => 0f,
                    };
                }
                return format != 3 || bits == 32;
            }
            pos += 8 + size + (size & 1);
        }
        return false;
    }
}
