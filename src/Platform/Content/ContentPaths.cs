using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Platform.Content;

/// <summary>
/// File paths written inside content (pictures, sounds, stored meshes) are relative to the folder the
/// content belongs to (the content folder, or the player's levels folder) and must stay inside it: a
/// rooted path, one that climbs out with "..", or one that leaves through a symbolic link is refused, so
/// a shared level file cannot make the program open any other file. Every file of content is read through
/// <see cref="ReadFile"/> or <see cref="OpenFile"/>: only a regular file (never a FIFO, a device or a folder),
/// reached through its links, and checked for size before a byte is read (<see cref="CheckFile"/> also
/// checks a picture's size before a native decoder sees it).
/// </summary>
public static class ContentPaths
{
    /// <summary>The largest file that content may name (a picture, a sound, a stored mesh): 64 MiB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The longest side of a picture the game decodes, in pixels (a 16384² RGBA picture is 1 GiB decoded).</summary>
    public const int MaxImageSide = 8192;

    private const int MaxLinkHops = 40;

    /// <summary>The full path of <paramref name="relative"/> inside <paramref name="root"/>; throws <see cref="ArgumentException"/> with the reason when it is refused.</summary>
    public static string Resolve(string root, string relative)
        => TryResolve(root, relative, out var full, out var problem) ? full : throw new ArgumentException(problem, nameof(relative));

    /// <summary>
    /// Resolves <paramref name="relative"/> ('/' or '\' separated) inside <paramref name="root"/>. False,
    /// with the reason, for an empty or rooted path, one that climbs out of the root, or one whose
    /// existing part passes through a symbolic link that leads outside the root. ".." parts are taken by
    /// name before links are followed, so open the returned path, never the written one.
    /// </summary>
    public static bool TryResolve(string root, string relative, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? problem)
    {
        fullPath = null;
        problem = Check(relative);
        if (problem is not null)
            return false;
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relative.Replace('\\', '/')));
        if (!IsInside(rootFull, candidate))
        {
            problem = $"the path '{relative}' leads outside its folder";
            return false;
        }
        // Links are judged by where they really lead, against where the root really is.
        var realRoot = RealPath(rootFull);
        var realCandidate = RealPath(candidate);
        if (realRoot is null || realCandidate is null || !IsInside(realRoot, realCandidate))
        {
            problem = $"the path '{relative}' leads outside its folder through a symbolic link";
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>
    /// What is wrong with a path as written, before any folder is known (null when nothing is): empty,
    /// rooted ("/x", "C:\x", "\\server\x", "C:x") or with a ".." part that climbs above its start.
    /// </summary>
    public static string? Check(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative))
            return "the path is empty";
        if (relative.Contains('\0', StringComparison.Ordinal))
            return "the path holds a NUL character";
        var normal = relative.Replace('\\', '/');
        if (normal.StartsWith('/') || Path.IsPathRooted(relative) || (normal.Length >= 2 && normal[1] == ':'))
            return $"the path '{relative}' is rooted; write it relative to its folder";
        var depth = 0;
        foreach (var part in normal.Split('/'))
        {
            if (part == "..")
                depth--;
            else if (part is not ("" or "."))
                depth++;
            if (depth < 0)
                return $"the path '{relative}' climbs out of its folder";
        }
        return null;
    }

    /// <summary>
    /// The bytes of the file at <paramref name="fullPath"/>: a regular file (links followed) of at most
    /// <paramref name="maxBytes"/> bytes. Anything else throws <see cref="IOException"/> (a
    /// <see cref="ContentFileException"/> with the reason when the file is refused) before it is opened.
    /// </summary>
    public static byte[] ReadFile(string fullPath, long maxBytes = MaxFileBytes)
    {
        using var stream = OpenFile(fullPath, maxBytes);
        // The length was checked, but a file may grow while it is read: never more than the limit is taken.
        var bytes = new byte[stream.Length];
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length)
            Array.Resize(ref bytes, read);
        Span<byte> more = stackalloc byte[1];
        if (bytes.Length + stream.Read(more) > maxBytes)
            throw new ContentFileException($"'{fullPath}' grew past {maxBytes} bytes while it was read");
        return bytes;
    }

    /// <summary>Opens the file at <paramref name="fullPath"/> for reading, with the checks of <see cref="ReadFile"/>.</summary>
    public static FileStream OpenFile(string fullPath, long maxBytes = MaxFileBytes)
    {
        if (Refusal(fullPath, maxBytes, "this file may have", out var real, out var kind) is { } why)
            throw new ContentFileException(why);
        if (kind == FileKind.Kind.Missing)
            throw new FileNotFoundException($"Could not find file '{fullPath}'.", fullPath);
        return new FileStream(real!, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
    }

    /// <summary>
    /// Why the file at <paramref name="fullPath"/> may not be read (null when it may, or is missing: see
    /// <paramref name="kind"/>): a loop of links, not a regular file, or more than <paramref name="maxBytes"/>
    /// (<paramref name="limitWords"/> end that message). <paramref name="real"/> is the path with its links resolved.
    /// </summary>
    private static string? Refusal(string fullPath, long maxBytes, string limitWords, out string? real, out FileKind.Kind kind)
    {
        kind = FileKind.Kind.Missing;
        real = RealPath(Path.GetFullPath(fullPath));
        if (real is null)
            return $"'{fullPath}' leads into a loop of symbolic links";
        kind = FileKind.Of(real, out var length);
        if (kind == FileKind.Kind.Missing)
            return null;
        if (kind != FileKind.Kind.Regular)
            return $"'{fullPath}' is {FileKind.Describe(kind)}, not a regular file";
        return length > maxBytes ? $"'{fullPath}' is {length} bytes, more than the {maxBytes} {limitWords}" : null;
    }

    /// <summary>
    /// A file named by an asset: a path set in code may be absolute (the system's font, say); a relative one is
    /// resolved inside the running world's content folder (null when empty, outside it, or with no world).
    /// </summary>
    public static string? InCurrentWorld(string file)
    {
        if (file.Length == 0)
            return null;
        if (Path.IsPathRooted(file))
            return file;
        return World.CurrentOrNull?.ContentDir is { } dir && TryResolve(dir, file, out var full, out _) ? full : null;
    }

    /// <summary>
    /// What stops a file named by content from being opened (null when nothing does): not a regular file,
    /// larger than <see cref="MaxFileBytes"/>, or a PNG whose header declares a side above
    /// <see cref="MaxImageSide"/>. A missing file is not judged here.
    /// </summary>
    public static string? CheckFile(string fullPath)
    {
        try
        {
            if (Refusal(fullPath, MaxFileBytes, "a file of content may have", out var real, out var kind) is { } why)
                return why;
            if (kind == FileKind.Kind.Missing || !fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return null;
            using var stream = new FileStream(real!, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[24];
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[12..16].SequenceEqual("IHDR"u8))
                return null; // not a PNG the decoder will take; it reports that itself
            var width = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
            var height = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            return width > MaxImageSide || height > MaxImageSide
                ? $"'{fullPath}' is a {width}×{height} picture, more than {MaxImageSide} pixels a side"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read '{fullPath}': {e.Message}";
        }
    }

    private static bool IsInside(string root, string path)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        root = Path.TrimEndingDirectorySeparator(root);
        return path.StartsWith(root, comparison)
            && (path.Length == root.Length || path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>The path with every symbolic link in its existing part followed; null for a loop of links.</summary>
    private static string? RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var parts = new List<string>(fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var current = root;
        var hops = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists && info.LinkTarget is null)
            {
                // Nothing below a missing part exists, so no link can follow: the rest is taken as written.
                return Path.TrimEndingDirectorySeparator(Path.Join([next, .. parts.Skip(i + 1)]));
            }
            if (info.LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
                return null;
            // Follow the link, then walk its target's parts again (the target may hold links too).
            var resolved = Path.GetFullPath(target, current);
            var rest = parts.Skip(i + 1).ToList();
            var resolvedRoot = Path.GetPathRoot(resolved) ?? "";
            parts = [.. resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries), .. rest];
            current = resolvedRoot;
            i = -1;
        }
        return Path.TrimEndingDirectorySeparator(current);
    }
}
