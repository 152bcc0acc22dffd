using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Shardcup.Tests.Support;

/// <summary>The Win32 resources of a PE file (what Explorer reads for a program's icon and version), by type and id, first language of each.</summary>
internal static class PeResources
{
    public const int Icon = 3;
    public const int IconGroup = 14;
    public const int Version = 16;

    public static Dictionary<(int Type, int Id), byte[]> Read(byte[] image, out Subsystem subsystem)
    {
        using var pe = new PEReader(new MemoryStream(image));
        subsystem = pe.PEHeaders.PEHeader!.Subsystem;
        var table = pe.PEHeaders.PEHeader.ResourceTableDirectory;
        var resources = new Dictionary<(int, int), byte[]>();
        if (table.Size == 0) return resources;
        var rsrc = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().AsSpan().ToArray();
        foreach (var (type, typeDir) in Entries(rsrc, 0))
        foreach (var (id, idDir) in Entries(rsrc, typeDir & 0x7fffffff))
        {
            var (_, leaf) = Entries(rsrc, idDir & 0x7fffffff).First();
            var rva = BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan(leaf));
            var size = BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan(leaf + 4));
            resources[(type, id)] = pe.GetSectionData(rva).GetContent(0, size).ToArray();
        }
        return resources;
    }

    /// <summary>A resource directory's id entries: (id, offset of the subdirectory or data entry).</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] rsrc, int directory)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(rsrc.AsSpan(directory + 12));
        var ids = BinaryPrimitives.ReadUInt16LittleEndian(rsrc.AsSpan(directory + 14));
        for (var i = 0; i < named + ids; i++)
        {
            var at = directory + 16 + 8 * i;
            yield return (BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan(at)), BinaryPrimitives.ReadInt32LittleEndian(rsrc.AsSpan(at + 4)));
        }
    }

    /// <summary>An icon group's pictures, in order: side (0 meaning 256 in the format) and resource id.</summary>
    public static List<(int Side, int Id)> GroupEntries(byte[] group)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        return Enumerable.Range(0, count).Select(i => 6 + 14 * i).Select(at => (group[at] == 0 ? 256 : group[at], (int)BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(at + 12)))).ToList();
    }

    /// <summary>An .ico file's pictures, in order: side and bytes.</summary>
    public static List<(int Side, byte[] Bytes)> IcoPictures(byte[] ico)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        return Enumerable.Range(0, count).Select(i => 6 + 16 * i).Select(at => (ico[at] == 0 ? 256 : ico[at],
            ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 12)), BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at + 8))).ToArray())).ToList();
    }

    /// <summary>The file version of a version resource's fixed part (VS_FIXEDFILEINFO).</summary>
    public static Version FileVersion(byte[] version)
    {
        var at = version.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xbd, 0x04, 0xef, 0xfe]);
        if (at < 0) throw new Xunit.Sdk.XunitException("the version resource has no fixed file information");
        var ms = BinaryPrimitives.ReadUInt32LittleEndian(version.AsSpan(at + 8));
        var ls = BinaryPrimitives.ReadUInt32LittleEndian(version.AsSpan(at + 12));
        return new Version((int)(ms >> 16), (int)(ms & 0xffff), (int)(ls >> 16), (int)(ls & 0xffff));
    }
}
