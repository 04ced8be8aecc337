/*
 * Turns the engine's textures into raylib device textures on first use and keeps them until their
 * version changes or the cache is disposed. Get answers from the cache or calls Load, which builds
 * an image from pixels in memory or from a file, uploads it and frees the image. A failed load is
 * logged through Report and cached as id 0, which Get turns into raylib's white texture. Loading
 * and disposing need raylib's window open.
 */
using Raylib_cs;
using PTexture = Platform.Texture2D;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Textures uploaded to the device, by texture and version. Pictures are stored with their bottom row
/// first, so texture coordinate (0, 0) is the bottom left of the picture everywhere.
/// </summary>
internal sealed unsafe class GpuTextures(Platform.EngineLog log) : IDisposable
{
    private readonly Dictionary<PTexture, (Texture2D Texture, int Version)> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = [];

    /// <summary>The device texture id for <paramref name="texture"/>; raylib's white texture for none or one that cannot be loaded.</summary>
    public uint Get(PTexture? texture)
    {
        if (texture is null)
            return Rlgl.GetTextureIdDefault();
        // A cached failure returns here too, so a missing file is not looked for again until the
        // version changes.
        if (_entries.TryGetValue(texture, out var e) && e.Version == texture.Version)
            return e.Texture.Id == 0 ? Rlgl.GetTextureIdDefault() : e.Texture.Id;
        // On a miss e is default, with id 0, so only an outdated upload is freed: cached at
        // version 3 and asked for at 4, the old one goes first.
        if (e.Texture.Id != 0)
            Raylib.UnloadTexture(e.Texture);
        var loaded = Load(texture);
        _entries[texture] = (loaded, texture.Version);
        return loaded.Id == 0 ? Rlgl.GetTextureIdDefault() : loaded.Id;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _entries.Values)
        {
            if (t.Id != 0)
                Raylib.UnloadTexture(t);
        }
        _entries.Clear();
    }

    private Texture2D Load(PTexture texture)
    {
        Image image;
        if (texture.HasPixels)
        {
            // Allocates the native RGBA buffer, four bytes a pixel, that the copy fills and
            // UnloadImage frees. Rows are copied unflipped, so they must already run bottom first.
            image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
            var pixels = texture.Pixels;
            fixed (byte* src = pixels)
                System.Buffer.MemoryCopy(src, image.Data, pixels.Length, pixels.Length);
        }
        else
        {
            var path = texture.ResolvedPath;
            if (path is null || !File.Exists(path))
            {
                Report(texture, $"Texture '{texture.Name}': the file '{path ?? texture.File}' was not found; it draws white.");
                return default;
            }
            if (Platform.Content.ContentPaths.CheckFile(path) is { } problem)
            {
                Report(texture, $"Texture '{texture.Name}': {problem}; it draws white.");
                return default;
            }
            image = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(image))
            {
                Report(texture, $"Texture '{texture.Name}': '{path}' is not a picture this game can read; it draws white.");
                return default;
            }
            // Picture files load top row first.
            Raylib.ImageFlipVertical(ref image);
        }
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(result, texture.FilterMode == Platform.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return result;
    }

    private void Report(PTexture texture, string message)
    {
        // Keyed by name and file, so a reload that fails again adds no second line.
        if (_reported.Add(texture.Name + "\n" + texture.File))
            log.Error(message);
    }
}
