using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Whether a path the player names (a script, a recording, a save) is an ordinary file of a bounded size.
/// A FIFO would block the game for ever on opening, a device such as /dev/zero would fill its memory; on
/// Linux the file's type is read without opening it.
/// </summary>
public static partial class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    /// <summary>Null when <paramref name="path"/> (links followed) is a regular file of at most <paramref name="maxBytes"/>; otherwise why not, in a few words.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        long size;
        if (OperatingSystem.IsLinux() && TryStat(path, out var mode, out var statSize))
        {
            if ((mode & TypeMask) == TypeDirectory)
                return "is a folder";
            if ((mode & TypeMask) != TypeRegular)
                return "is not a regular file (a FIFO, a device or a socket)";
            size = statSize;
        }
        else
        {
            if (Directory.Exists(path))
                return "is a folder";
            var info = new FileInfo(path);
            if (!info.Exists)
                return "does not exist";
            size = info.Length;
        }
        return size > maxBytes ? string.Create(CultureInfo.InvariantCulture, $"is larger than {maxBytes:N0} bytes ({size:N0})") : null;
    }

    /// <summary>Reads the file's type and size; false when the path is missing or the call is not there.</summary>
    private static bool TryStat(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
                return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(buffer, ModeOffset);
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
