using System.Runtime.InteropServices;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Hides what native libraries print on standard error for a moment (the sound library's long
/// complaint on a machine without a sound card), so the game can say it once in its own words.
/// </summary>
internal static partial class StderrSilencer
{
    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux())
            return action();
        Console.Error.Flush();
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0)
                dup2(devNull, 2);
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (devNull >= 0)
                close(devNull);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
