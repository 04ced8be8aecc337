using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// A picture for materials and sprites: a PNG file (<see cref="File"/>, relative to the content
/// folder) or pixels made in code (<see cref="SetPixel"/>, then <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D : Asset
{
    [SerializeField, Platform.Content.ContentFile] private string file = "";
    [SerializeField] private FilterMode filterMode = FilterMode.Bilinear;

    private byte[]? _pixels;
    private int _width;
    private int _height;
    private bool _sizeRead;
    private string? _resolvedPath;

    /// <summary>A texture read from a file (the content loader fills <see cref="File"/>).</summary>
    public Texture2D()
    {
        Name = "Texture";
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels made in code, all opaque white.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = "Texture";
        _width = width;
        _height = height;
        _sizeRead = true;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
    }

    /// <summary>The PNG file, relative to the content folder (or absolute); empty for a texture made in code.</summary>
    public string File
    {
        get => file;
        set
        {
            file = value ?? "";
            _sizeRead = false;
            _resolvedPath = null;
            Version++;
        }
    }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            Version++;
        }
    }

    /// <summary>Counts changes of the pixels or the file, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Width in pixels (read from the file's header for a file texture; 0 when it cannot be read).</summary>
    public int Width
    {
        get
        {
            ReadSize();
            return _width;
        }
    }

    /// <summary>Height in pixels.</summary>
    public int Height
    {
        get
        {
            ReadSize();
            return _height;
        }
    }

    /// <summary>The pixels made in code (RGBA, 8 bits each, rows from the bottom), or null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>True for a texture made in code.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>The full path of the file, resolved inside the content folder of the running world (null when it would lead outside).</summary>
    public string? ResolvedPath => file.Length == 0 ? null : _resolvedPath ??= Platform.Content.ContentPaths.InCurrentWorld(file);

    /// <summary>Sets one pixel of a texture made in code (x from the left, y from the bottom); seen after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (_pixels is null)
            throw new InvalidOperationException($"Texture '{Name}' is read from a file; its pixels cannot be set.");
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {_width}×{_height} texture '{Name}'.");
        var i = (y * _width + x) * 4;
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        if (_pixels is null || (uint)x >= (uint)_width || (uint)y >= (uint)_height)
            return Color.Clear;
        var i = (y * _width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Makes pixel changes visible to the graphics backend.</summary>
    public void Apply() => Version++;

    private void ReadSize()
    {
        if (_sizeRead)
            return;
        _sizeRead = true;
        _width = _height = 0;
        var path = ResolvedPath;
        if (path is null)
            return;
        try
        {
            using var stream = Platform.Content.ContentPaths.OpenFile(path);
            Span<byte> header = stackalloc byte[24];
            if (stream.Read(header) == 24 && header[12] == 'I' && header[13] == 'H' && header[14] == 'D' && header[15] == 'R')
            {
                _width = (int)BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
                _height = (int)BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing picture has no size; the backend reports it when it tries to load it.
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
