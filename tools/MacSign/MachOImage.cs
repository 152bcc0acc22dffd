using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Shardcup.MacSign;

/// <summary>
/// A thin 64-bit little-endian Mach-O file that already has a code signature (the linker's, or an earlier
/// ad-hoc one): the signature is replaced by an ad-hoc one of our own, with the special slots a bundle's
/// main program needs. The signature stays where it was, at the end of __LINKEDIT and of the file.
/// </summary>
public sealed class MachOImage
{
    public const int PageShift = 12;
    private const uint Magic64 = 0xfeedfacf;
    private const uint CodeSignatureCommand = 0x1d;
    private const uint Segment64Command = 0x19;
    private const uint ExecutableFileType = 2;

    private readonly byte[] bytes;
    private readonly int signatureCommand;
    private readonly int linkEditCommand;
    private readonly ulong textFileOffset, textFileSize;

    public MachOImage(byte[] image, string name)
    {
        bytes = image;
        if (image.Length < 32 || U32(0) != Magic64) throw new SignException($"{name} is not a thin 64-bit Mach-O file");
        IsExecutable = U32(12) == ExecutableFileType;
        var commands = U32(16);
        var at = 32;
        signatureCommand = linkEditCommand = -1;
        for (var i = 0; i < commands; i++)
        {
            var (cmd, size) = (U32(at), (int)U32(at + 4));
            if (cmd == CodeSignatureCommand) signatureCommand = at;
            if (cmd == Segment64Command)
            {
                var segment = Encoding.ASCII.GetString(image, at + 8, 16).TrimEnd('\0');
                if (segment == "__LINKEDIT") linkEditCommand = at;
                if (segment == "__TEXT") (textFileOffset, textFileSize) = (U64(at + 40), U64(at + 48));
            }
            at += size;
        }
        if (signatureCommand < 0) throw new SignException($"{name} has no code signature to replace (link it with one)");
        if (linkEditCommand < 0) throw new SignException($"{name} has no __LINKEDIT segment");
        CodeLimit = (int)U32(signatureCommand + 8);
        if (CodeLimit + U32(signatureCommand + 12) != image.Length)
            throw new SignException($"{name}: the code signature is not at the end of the file");
    }

    public bool IsExecutable { get; }
    /// <summary>Everything before the signature: what the page hashes cover.</summary>
    public int CodeLimit { get; }

    /// <summary>The signed file and its code directory (whose hash identifies the code to whoever seals it).</summary>
    public (byte[] File, byte[] CodeDirectory) SignAdHoc(string identifier, IReadOnlyList<byte[]?> specialSlots)
    {
        var requirements = EmptyRequirements();
        // slot 2 is the requirements blob's own hash; the caller gives slot 1 (Info.plist), 3 (resources), ...
        var slots = specialSlots.ToArray();
        if (slots.Length < 2) Array.Resize(ref slots, 2);
        slots[1] = SHA256.HashData(requirements);

        var pages = (CodeLimit + (1 << PageShift) - 1) >> PageShift;
        var ident = Encoding.UTF8.GetBytes(identifier + "\0");
        const int header = 88;
        var hashOffset = header + ident.Length + 32 * slots.Length;
        var cdLength = hashOffset + 32 * pages;
        var cmsLength = 8;
        var superLength = 12 + 3 * 8 + cdLength + requirements.Length + cmsLength;
        var signatureSize = (superLength + 15) & ~15;

        // the load commands, which the first page hash covers, are set before hashing
        var file = new byte[CodeLimit + signatureSize];
        bytes.AsSpan(0, CodeLimit).CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(signatureCommand + 12), (uint)signatureSize);
        var linkEditFileOffset = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(linkEditCommand + 40));
        var linkEditSize = (ulong)file.Length - linkEditFileOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(linkEditCommand + 48), linkEditSize);
        var vmSize = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(linkEditCommand + 32));
        if (vmSize < linkEditSize) BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(linkEditCommand + 32), (linkEditSize + 0x3fff) & ~0x3fffUL);

        var cd = new byte[cdLength];
        var c = cd.AsSpan();
        BE(c, 0, 0xfade0c02);
        BE(c, 4, (uint)cdLength);
        BE(c, 8, 0x20400);
        BE(c, 12, 0x2); // ad hoc
        BE(c, 16, (uint)hashOffset);
        BE(c, 20, header);
        BE(c, 24, (uint)slots.Length);
        BE(c, 28, (uint)pages);
        BE(c, 32, (uint)CodeLimit);
        cd[36] = 32; // SHA-256
        cd[37] = 2;
        cd[38] = 0;
        cd[39] = PageShift;
        BinaryPrimitives.WriteUInt64BigEndian(c[64..], textFileOffset);
        BinaryPrimitives.WriteUInt64BigEndian(c[72..], textFileSize);
        BinaryPrimitives.WriteUInt64BigEndian(c[80..], IsExecutable ? 1UL : 0UL); // the main binary of its process
        ident.CopyTo(cd, header);
        for (var i = 0; i < slots.Length; i++)
            slots[i]?.CopyTo(cd, hashOffset - 32 * (i + 1));
        for (var p = 0; p < pages; p++)
        {
            var start = p << PageShift;
            SHA256.HashData(file.AsSpan(start, Math.Min(1 << PageShift, CodeLimit - start)), c[(hashOffset + 32 * p)..]);
        }

        var s = file.AsSpan(CodeLimit);
        BE(s, 0, 0xfade0cc0);
        BE(s, 4, (uint)superLength);
        BE(s, 8, 3);
        var blobAt = 12 + 3 * 8;
        BE(s, 12, 0); BE(s, 16, (uint)blobAt);
        BE(s, 20, 2); BE(s, 24, (uint)(blobAt + cdLength));
        BE(s, 28, 0x10000); BE(s, 32, (uint)(blobAt + cdLength + requirements.Length));
        cd.CopyTo(s[blobAt..]);
        requirements.CopyTo(s[(blobAt + cdLength)..]);
        BE(s, blobAt + cdLength + requirements.Length, 0xfade0b01); // an empty CMS wrapper: no certificate
        BE(s, blobAt + cdLength + requirements.Length + 4, 8);
        return (file, cd);
    }

    private static byte[] EmptyRequirements()
    {
        var blob = new byte[12];
        BE(blob, 0, 0xfade0c01);
        BE(blob, 4, 12);
        return blob;
    }

    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
    private ulong U64(int at) => BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(at));
    private static void BE(Span<byte> to, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(to[at..], value);
}
