using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Platform.Content;

/// <summary>
/// What a path names on disk without opening it (opening a FIFO waits for a writer for ever): a regular
/// file and its size, or something else. On Linux this asks the system (statx, by default not following a
/// last link); elsewhere the runtime's view is used, which tells folders and Windows devices apart.
/// <see cref="RegularFile"/> asks it with links followed.
/// </summary>
internal static partial class FileKind
{
    public enum Kind { Missing, Regular, Folder, Link, Fifo, Device, Socket, Other }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int Enoent = 2, Enotdir = 20, Enametoolong = 36;
    private static bool _noStatx;

    /// <summary>
    /// The kind of <paramref name="path"/> and, for a regular file, its length in bytes; a last symbolic link is
    /// <see cref="Kind.Link"/> unless <paramref name="followLinks"/>, when it is what the link leads to.
    /// </summary>
    public static Kind Of(string path, out long length, bool followLinks = false)
    {
        length = 0;
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                Span<byte> buffer = stackalloc byte[256];
                if (StatX(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno is Enoent or Enotdir or Enametoolong) // no such file can be there
                        return Kind.Missing;
                    throw new IOException($"cannot look at '{path}': {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer[28..]);
                length = (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer[40..]);
                return (mode & 0xF000) switch
                {
                    0x8000 => Kind.Regular,
                    0x4000 => Kind.Folder,
                    0xA000 => Kind.Link,
                    0x1000 => Kind.Fifo,
                    0x2000 or 0x6000 => Kind.Device,
                    0xC000 => Kind.Socket,
                    _ => Kind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true; // an old C library: the runtime's view below
            }
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
            return Kind.Link;
        if (Directory.Exists(path))
            return Kind.Folder;
        if (!info.Exists)
            return Kind.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0)
            return Kind.Device;
        length = info.Length;
        return Kind.Regular;
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Link => "a symbolic link",
        Kind.Fifo => "a FIFO (named pipe)",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Missing => "missing",
        _ => "not a regular file",
    };

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX(int dirfd, string path, int flags, uint mask, Span<byte> buffer);
}
