/*
 * Converts float samples to little-endian 16-bit integers and streams them to disk behind a
 * fixed-size header. The constructor writes that header with a data size of zero, each write
 * appends samples and counts them, and disposal writes the header again from the count.
 */
using System.Buffers.Binary;

namespace Platform;

/// <summary>Writes the mix to a 16-bit mono PCM WAV file; the header's sizes are filled in when it is disposed.</summary>
public sealed class WavFileSink : IAudioSink
{
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly byte[] _bytes = new byte[8192];
    private long _samples;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>.</summary>
    public WavFileSink(string path, int sampleRate = SoundSynth.Frequency)
    {
        _sampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            // The byte buffer holds 4096 samples, so 10000 samples go out as 4096, 4096 and 1808.
            var n = Math.Min(samples.Length, _bytes.Length / 2);
            for (var i = 0; i < n; i++)
            {
                // Clamping before the cast makes out-of-range samples saturate instead of
                // wrapping; 0.95 becomes 31129.
                var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), v);
            }
            _file.Write(_bytes, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    public void Dispose()
    {
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Capped so that adding the header bytes below cannot overflow 32 bits; 44100 samples give
        // 88200.
        var data = (uint)Math.Min(_samples * 2, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)_sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        // At construction this leaves the position just after the header; at disposal it returns
        // to the end of the samples.
        _file.Position = Math.Max(at, HeaderBytes);
    }
}
