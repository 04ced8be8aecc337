namespace Pinfall.Editor;

/// <summary>Writes files so that a crash or a kill mid-write leaves the previous file whole: temporary file, flush to disk, rename.</summary>
public static class LevelFile
{
    /// <summary>Replaces <paramref name="path"/> by <paramref name="bytes"/> in one step; without <paramref name="overwrite"/> an existing file is an <see cref="IOException"/> and stays as it was.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool overwrite = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // One temporary name per file: what a killed save left behind is simply overwritten by the next.
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
