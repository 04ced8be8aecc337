using System.Globalization;

namespace Platform;

/// <summary>
/// Whether a path the player names (a script, a recording, a save) is an ordinary file of a bounded size.
/// A FIFO would block the game for ever on opening, a device such as /dev/zero would fill its memory; on
/// Linux the file's type is read without opening it.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> (links followed) is a regular file of at most <paramref name="maxBytes"/>; otherwise why not, in a few words.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        Content.FileKind.Kind kind;
        long size;
        try
        {
            kind = Content.FileKind.Of(path, out size, followLinks: true);
        }
        catch (IOException)
        {
            return "cannot be looked at";
        }
        return kind switch
        {
            Content.FileKind.Kind.Missing => "does not exist",
            Content.FileKind.Kind.Folder => "is a folder",
            Content.FileKind.Kind.Regular => size > maxBytes ? string.Create(CultureInfo.InvariantCulture, $"is larger than {maxBytes:N0} bytes ({size:N0})") : null,
            _ => "is not a regular file (a FIFO, a device or a socket)",
        };
    }
}
