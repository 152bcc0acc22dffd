/*
 * Packs the value of every writable int field into one checksummed block of bytes and unpacks such
 * a block again. Write works out the full size first, fills the buffer front to back with a cursor
 * that its helpers advance, and hashes last. Read checks the frame and the checksum before it
 * walks the payload, then returns flat entries without consulting any table;
 * GameDatabase.LoadChanges matches them to live fields. Both walk tables, fields and values in the
 * same nesting, so a layout change must be made in both.
 */
using System.Buffers.Binary;

namespace Shardcup.Platform.Data;

/// <summary>
/// The byte format of the saved changes, little-endian:
/// <code>
/// "SCGD"  u16 version (1)  u16 flags (0)  u32 payload length
/// payload: u32 tables; per table: id (16), u32 fields;
///          per field: id (16), u32 values; per value: row id (16), i32 value
/// SHA-256 of everything before it (32 bytes)
/// </code>
/// Ids are the first then the second half, each a u64. Keys are ids, not positions, so a later data
/// asset may reorder or add rows, fields and tables.
/// </summary>
internal static class SavedChanges
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes saves written under the previous one
    /// unreadable unless Read learns to take both.
    /// </summary>
    public const ushort Version = 1;
    private const int HeaderSize = 12;
    private const int HashSize = 32;
    private static ReadOnlySpan<byte> Magic => "SCGD"u8;

    public readonly record struct Entry(DataId Table, DataId Field, DataId Row, int Value);

    public static byte[] Write(IEnumerable<DataTable> tables)
    {
        // Tables without a writable int field are left out; if none has one, the payload is just a
        // zero table count and the save is 12 + 4 + 32 = 48 bytes, the shortest Read accepts.
        var saved = tables
            .Select(t => (Table: t, Fields: t.Fields.OfType<IntField>().Where(f => f.IsWritable).ToList()))
            .Where(t => t.Fields.Count > 0)
            .ToList();
        // Each 20 is a 16-byte id plus a 4-byte count or value. One table with one writable field
        // and 3 rows gives 4 + 20 + 20 + 3 * 20 = 104, so 148 bytes with header and hash.
        var payload = 4 + saved.Sum(t => 20 + t.Fields.Count * (20 + t.Table.RowCount * 20));
        var bytes = new byte[HeaderSize + payload + HashSize];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)payload);
        var at = HeaderSize;
        WriteU32(span, ref at, (uint)saved.Count);
        foreach (var (table, fields) in saved)
        {
            WriteId(span, ref at, table.Id);
            WriteU32(span, ref at, (uint)fields.Count);
            foreach (var field in fields)
            {
                WriteId(span, ref at, field.Id);
                WriteU32(span, ref at, (uint)table.RowCount);
                for (var row = 0; row < table.RowCount; row++)
                {
                    WriteId(span, ref at, table.Rows[row].Id);
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], field.Get(row));
                    at += 4;
                }
            }
        }
        // The cursor now stands at header plus payload, leaving exactly the 32 bytes of the hash;
        // it covers the header too, so nothing before it may change afterwards.
        Sha256.HashData(span[..at], span[at..]);
        return bytes;
    }

    /// <summary>All entries of an intact save; anything else is a <see cref="FormatException"/>.</summary>
    public static List<Entry> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize + 4 + HashSize) throw new FormatException($"Saved data is {bytes.Length} bytes, too short to be a save");
        if (!bytes[..4].SequenceEqual(Magic)) throw new FormatException("Saved data does not start with the save mark");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) throw new FormatException($"Saved data has version {version}; this game reads version {Version}");
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0) throw new FormatException("Saved data has unknown flags");
        var payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        // Summed as ulong so that a huge stated length cannot wrap round; equality with an int
        // length also means the cast below fits.
        if ((ulong)bytes.Length != HeaderSize + (ulong)payloadLength + HashSize)
            throw new FormatException($"Saved data is {bytes.Length} bytes but says it holds {payloadLength} bytes of values: it was cut short or has extra bytes");
        var end = HeaderSize + (int)payloadLength;
        Span<byte> hash = stackalloc byte[HashSize];
        Sha256.HashData(bytes[..end], hash);
        if (!hash.SequenceEqual(bytes[end..])) throw new FormatException("Saved data fails its checksum: it is damaged");

        var payload = bytes[HeaderSize..end];
        var at = 0;
        var entries = new List<Entry>();
        var tableCount = ReadCount(payload, ref at, 20);
        for (var t = 0; t < tableCount; t++)
        {
            var table = ReadId(payload, ref at);
            var fieldCount = ReadCount(payload, ref at, 20);
            for (var f = 0; f < fieldCount; f++)
            {
                var field = ReadId(payload, ref at);
                var valueCount = ReadCount(payload, ref at, 20);
                for (var v = 0; v < valueCount; v++)
                {
                    var row = ReadId(payload, ref at);
                    // Needs no length check: ReadCount found room for 20 bytes per value, and the
                    // id took 16 of them.
                    entries.Add(new Entry(table, field, row, BinaryPrimitives.ReadInt32LittleEndian(payload[at..])));
                    at += 4;
                }
            }
        }
        if (at != payload.Length) throw new FormatException($"Saved data has {payload.Length - at} bytes after its last value");
        return entries;
    }

    /// <summary>A count whose items, at <paramref name="minItemSize"/> bytes each, must fit in what is left.</summary>
    private static int ReadCount(ReadOnlySpan<byte> payload, ref int at, int minItemSize)
    {
        if (payload.Length - at < 4) throw new FormatException("Saved data ends inside a count");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(payload[at..]);
        at += 4;
        // Division rounds down: with 50 bytes left and 20 per item, a count of 3 throws. Comparing
        // before the cast keeps the result a non-negative int.
        if (count > (uint)((payload.Length - at) / minItemSize)) throw new FormatException($"Saved data counts {count} items where there is room for fewer");
        return (int)count;
    }

    private static DataId ReadId(ReadOnlySpan<byte> payload, ref int at)
    {
        // Tables and fields vary in length, so the minimum checked by ReadCount does not guarantee
        // room for a later id.
        if (payload.Length - at < 16) throw new FormatException("Saved data ends inside an id");
        var id = new DataId(BinaryPrimitives.ReadUInt64LittleEndian(payload[at..]), BinaryPrimitives.ReadUInt64LittleEndian(payload[(at + 8)..]));
        at += 16;
        return id;
    }

    private static void WriteId(Span<byte> span, ref int at, DataId id)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], id.First);
        BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], id.Second);
        at += 16;
    }

    private static void WriteU32(Span<byte> span, ref int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], value);
        at += 4;
    }
}
