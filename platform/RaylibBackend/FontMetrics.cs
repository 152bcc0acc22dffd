using System.Buffers.Binary;

namespace Shardcup.RaylibBackend;

/// <summary>
/// The vertical metrics of a font face, read from its 'head' and 'hhea' tables: the same numbers the
/// glyph rasteriser places glyphs by, so line height and baseline agree with the drawn glyphs.
/// </summary>
internal readonly record struct FontMetrics(int UnitsPerEm, int Ascent, int Descent, int LineGap)
{
    /// <summary>Baseline below the line's top, in ems.</summary>
    public float AscentEm => (float)Ascent / UnitsPerEm;
    /// <summary>Distance between consecutive baselines, in ems.</summary>
    public float LineHeightEm => (float)(Ascent - Descent + LineGap) / UnitsPerEm;
    /// <summary>The rasteriser's "pixel height" (ascent to descent) of one em.</summary>
    public float PixelHeightPerEm => (float)(Ascent - Descent) / UnitsPerEm;

    /// <exception cref="FormatException">The bytes are not a single TrueType or OpenType face.</exception>
    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new FormatException("too short for a font");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) throw new FormatException("a font collection (.ttc), not a single face");
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new FormatException("not a TrueType or OpenType font");

        var head = Table(font, "head", 54);
        var hhea = Table(font, "hhea", 36);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        if (unitsPerEm == 0 || ascent <= descent) throw new FormatException("has broken vertical metrics");
        return new FontMetrics(unitsPerEm, ascent, descent, lineGap);
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string name, int minLength)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var wanted = (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > font.Length) break;
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) != wanted) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]);
            if (length < minLength || offset < 0 || offset + length > font.Length) break;
            return font.Slice(offset, length);
        }
        throw new FormatException($"has no usable '{name}' table");
    }
}
