using Platform;
using Raylib_cs;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Feeds the engine's mix to the sound device as one raylib audio stream. The game writes each frame's
/// samples into a ring; the stream takes them in blocks as the device asks, with silence when the game
/// falls behind. Without a sound device it says so once and takes samples without playing them.
/// </summary>
internal sealed unsafe class RaylibStreamSink : IAudioSink
{
    private const int Block = 1024;

    private readonly float[] _ring;
    private readonly float[] _block = new float[Block];
    private readonly AudioStream _stream;
    private readonly bool _open;
    private int _read;
    private int _count;

    public RaylibStreamSink(EngineLog log, int sampleRate)
    {
        _ring = new float[sampleRate / 2];
        _open = StderrSilencer.Run(() =>
        {
            using var capture = NativeLog.BeginCapture();
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
        if (!_open)
        {
            log.Warning("No sound device: the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!_open)
            return;
        foreach (var s in samples)
        {
            // A full ring drops its oldest samples: late sound is worse than lost sound.
            if (_count == _ring.Length)
            {
                _read = (_read + 1) % _ring.Length;
                _count--;
            }
            _ring[(_read + _count) % _ring.Length] = s;
            _count++;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            var n = Math.Min(Block, _count);
            for (var i = 0; i < n; i++)
                _block[i] = _ring[(_read + i) % _ring.Length];
            Array.Clear(_block, n, Block - n);
            _read = (_read + n) % _ring.Length;
            _count -= n;
            fixed (float* p = _block)
                Raylib.UpdateAudioStream(_stream, p, Block);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
