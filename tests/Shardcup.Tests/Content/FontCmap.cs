/*
 * Collects the code points that a TrueType font assigns a glyph to. Codepoints finds the cmap
 * table through the font's table directory, ReadCmap visits its subtables, and Format4 and
 * Format12 add to one shared set, so a character found in several subtables counts once. Subtables
 * of other formats are passed over. Numbers are big-endian, and a read past the end of the data
 * throws.
 */
using System.Buffers.Binary;

namespace Shardcup.Tests.Content;

/// <summary>Reads which characters a TrueType font maps (its cmap, formats 4 and 12).</summary>
public static class FontCmap
{
    public static HashSet<int> Codepoints(byte[] font)
    {
        var span = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (var i = 0; i < tables; i++)
        {
            // Directory records start at byte 12 and take 16 bytes each, with the tag first and
            // the table's offset from the start of the file at byte 8.
            var record = span.Slice(12 + i * 16, 16);
            if (!record[..4].SequenceEqual("cmap"u8)) continue;
            return ReadCmap(span[(int)BinaryPrimitives.ReadUInt32BigEndian(record[8..])..]);
        }
        throw new InvalidDataException("font has no cmap");
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var result = new HashSet<int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (var i = 0; i < count; i++)
        {
            // The eight-byte records start at byte 4 and keep their offset in the second half, so
            // the first is read at 8 and the next at 16. It counts from the start of cmap, not of
            // the font.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + i * 8 + 4)..]);
            var sub = cmap[offset..];
            switch (BinaryPrimitives.ReadUInt16BigEndian(sub))
            {
                case 4: Format4(sub, result); break;
                case 12: Format12(sub, result); break;
            }
        }
        return result;
    }

    private static void Format4(ReadOnlySpan<byte> s, HashSet<int> result)
    {
        // Byte 6 holds twice the segment count. Four parallel arrays of two-byte values follow,
        // with two padding bytes after the ends: for 3 segments they begin at 14, 22, 28 and 34.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        var ends = s[14..];
        var starts = s[(16 + segments * 2)..];
        var deltas = s[(16 + segments * 4)..];
        var rangeOffsets = s[(16 + segments * 6)..];
        for (var seg = 0; seg < segments; seg++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(seg * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(seg * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(seg * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(seg * 2)..]);
            // 0xFFFF belongs to the closing segment the format requires and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, hence seg * 2:
                    // segment 1 with offset 4 reads its second character's glyph at 2 + 4 + 2 = 8.
                    // A stored 0 means no glyph and must not have the delta added, which would
                    // make it look mapped.
                    var at = seg * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> s, HashSet<int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        for (var g = 0; g < groups; g++)
        {
            // A group is its first and last code point, both inclusive, and a start glyph that is
            // not read, so the whole range counts as mapped.
            var group = s.Slice(16 + g * 12, 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            for (var c = start; c <= end; c++) result.Add((int)c);
        }
    }
}
