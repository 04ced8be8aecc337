/*
 * Finds the characters a font covers by walking its big-endian tables in place, without parsing
 * outlines or metrics. ReadCodepoints wraps Read, which locates the "cmap" table, picks one
 * Unicode subtable and hands its offset to the reader for that format. Both readers collect
 * codepoints whose glyph index is not 0, the missing glyph. No state is kept between calls, and
 * bounds checking is left to the span reads, whose exceptions ReadCodepoints turns into null.
 */
using System.Buffers.Binary;

namespace Platform;

/// <summary>Reads which characters a TrueType or OpenType font file has glyphs for (its "cmap" table).</summary>
internal static class TrueTypeCmap
{
    /// <summary>The codepoints with a glyph; null when the data is not a font with a usable character map.</summary>
    public static HashSet<int>? ReadCodepoints(ReadOnlySpan<byte> font)
    {
        try
        {
            return Read(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null; // a truncated or damaged file
        }
    }

    private static HashSet<int>? Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return null;
        var numTables = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each: the tag comes first and the
            // table's offset from the start of the file at byte 8.
            var record = 12 + i * 16;
            if (font[record] == 'c' && font[record + 1] == 'm' && font[record + 2] == 'a' && font[record + 3] == 'p')
            {
                cmap = (int)U32(font, record + 8);
                break;
            }
        }
        if (cmap < 0)
            return null;

        // Prefer the full Unicode map (format 12), then the basic-plane map (format 4).
        var best = -1;
        var bestRank = 0;
        var encodings = U16(font, cmap + 2);
        for (var i = 0; i < encodings; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)U32(font, record + 4);
            var format = U16(font, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            // The strict comparison keeps the first of equally ranked subtables and never picks
            // rank 0, so an unsupported format leaves best at -1.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0)
            return null;
        return bestRank == 2 ? ReadFormat12(font, best) : ReadFormat4(font, best);
    }

    private static HashSet<int> ReadFormat4(ReadOnlySpan<byte> font, int table)
    {
        var set = new HashSet<int>();
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding field between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var i = 0; i < segments; i++)
        {
            int end = U16(font, ends + i * 2);
            int start = U16(font, starts + i * 2);
            var delta = (short)U16(font, deltas + i * 2);
            var rangeOffsetAt = rangeOffsets + i * 2;
            int rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF is the closing segment's marker, not a character, so the loop stops before
            // it.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry: with start 0x30, character
                    // 0x32 reads 4 bytes past the position it gives.
                    var g = U16(font, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> ReadFormat12(ReadOnlySpan<byte> font, int table)
    {
        var set = new HashSet<int>();
        var groups = U32(font, table + 12);
        for (var i = 0u; i < groups; i++)
        {
            var group = table + 16 + (int)i * 12;
            var start = U32(font, group);
            // Clamping to the last Unicode codepoint also keeps c++ from wrapping past an end of
            // 0xFFFFFFFF, which would loop forever.
            var end = Math.Min(U32(font, group + 4), 0x10FFFFu);
            var firstGlyph = U32(font, group + 8);
            for (var c = start; c <= end; c++)
            {
                if (firstGlyph + (c - start) != 0)
                    set.Add((int)c);
            }
        }
        return set;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
