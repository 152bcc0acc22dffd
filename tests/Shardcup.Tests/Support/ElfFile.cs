/*
 * Walks the section headers of an ELF image held in memory, follows the linked records of each
 * version-need section and keeps the highest GLIBC_ version named there.
 */
using System.Buffers.Binary;
using System.Text;

namespace Shardcup.Tests.Support;

/// <summary>A 64-bit little-endian ELF file's needed symbol versions (.gnu.version_r), as the dynamic loader checks them.</summary>
internal static class ElfFile
{
    private const uint VersionNeedSection = 0x6ffffffe;

    /// <summary>The newest glibc version any symbol the file uses needs, or null when it needs none (or is no ELF file).</summary>
    public static Version? NeededGlibc(byte[] elf)
    {
        // 64 bytes is the full ELF64 header, so the three header reads below stay in bounds.
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual("\u007fELF"u8)) return null;
        var sections = (long)U64(elf, 0x28);
        var size = U16(elf, 0x3a);
        var count = U16(elf, 0x3c);
        Version? newest = null;
        for (var i = 0; i < count; i++)
        {
            var header = (int)(sections + i * size);
            if (U32(elf, header + 4) != VersionNeedSection) continue;
            var offset = (int)U64(elf, header + 0x18);
            var entries = U32(elf, header + 0x2c);
            // The section's link field is the index of its string table, whose own header gives
            // the file offset that names are counted from.
            var strings = (int)U64(elf, (int)(sections + U32(elf, header + 0x28) * size) + 0x18);
            // Each step is relative to the record it is read from, and the counts end both loops,
            // because a last record's step is 0.
            for (var (need, n) = (offset, 0); n < entries; n++, need += (int)U32(elf, need + 12))
            for (var (aux, a) = (need + (int)U32(elf, need + 8), 0); a < U16(elf, need + 2); a++, aux += (int)U32(elf, aux + 12))
            {
                var nameAt = strings + (int)U32(elf, aux + 8);
                var name = Encoding.ASCII.GetString(elf, nameAt, Array.IndexOf(elf, (byte)0, nameAt) - nameAt);
                // Versions compare by number, so 2.34 beats 2.9, which text order would reverse; a
                // suffix that is no version, as in GLIBC_PRIVATE, is skipped.
                if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(name["GLIBC_".Length..], out var v) && (newest is null || v > newest)) newest = v;
            }
        }
        return newest;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
