using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Shardcup.Tests.Support;

/// <summary>
/// What a macOS system checks of a thin 64-bit Mach-O file before running it, read the way it reads them:
/// the minimum system it was built for and its code signature (code directory, special slots, page hashes).
/// </summary>
internal sealed class MachOFile
{
    private const uint CodeSignatureCommand = 0x1d;
    private const uint BuildVersionCommand = 0x32;
    private readonly byte[] bytes;

    public MachOFile(byte[] image, string name)
    {
        bytes = image;
        Name = name;
        if (image.Length < 32 || LE(0) != 0xfeedfacf) throw new Xunit.Sdk.XunitException($"{name} is not a thin 64-bit Mach-O file");
        IsArm64 = LE(4) == 0x0100000c;
        var at = 32;
        for (var i = 0; i < LE(16); i++)
        {
            var cmd = LE(at);
            if (cmd == CodeSignatureCommand) Signature = ((int)LE(at + 8), (int)LE(at + 12));
            if (cmd == BuildVersionCommand) MinimumSystem = new Version((int)(LE(at + 12) >> 16), (int)((LE(at + 12) >> 8) & 0xff));
            at += (int)LE(at + 4);
        }
        if (Signature is not var (offset, size) || offset + size > image.Length) return;
        var blob = image.AsSpan(offset, size);
        if (BE(blob, 0) != 0xfade0cc0) return;
        for (var i = 0; i < BE(blob, 8); i++)
        {
            var (type, blobAt) = (BE(blob, 12 + 8 * i), (int)BE(blob, 16 + 8 * i));
            var length = (int)BE(blob, blobAt + 4);
            if (type == 0) CodeDirectory = blob.Slice(blobAt, length).ToArray();
            if (type == 2) Requirements = blob.Slice(blobAt, length).ToArray();
        }
    }

    public string Name { get; }
    public bool IsArm64 { get; }
    public Version? MinimumSystem { get; }
    public (int Offset, int Size)? Signature { get; }
    public byte[]? CodeDirectory { get; }
    public byte[]? Requirements { get; }

    public bool IsAdHoc => CodeDirectory is { } cd && (BE(cd, 12) & 0x2) != 0;
    public bool IsLinkerSigned => CodeDirectory is { } cd && (BE(cd, 12) & 0x20000) != 0;
    public string Identifier => CodeDirectory is { } cd ? Encoding.UTF8.GetString(cd, (int)BE(cd, 20), Array.IndexOf(cd, (byte)0, (int)BE(cd, 20)) - (int)BE(cd, 20)) : "";
    /// <summary>The code's hash as a bundle's seal and the system name it: the code directory's SHA-256, cut to 20 bytes.</summary>
    public byte[] CodeHash => SHA256.HashData(CodeDirectory!)[..20];

    /// <summary>The hash in special slot <paramref name="slot"/> (1 Info.plist, 2 requirements, 3 resources), or null when the slot is absent or empty.</summary>
    public byte[]? SpecialSlot(int slot)
    {
        var cd = CodeDirectory!;
        if (slot > BE(cd, 24)) return null;
        var hash = cd.AsSpan((int)BE(cd, 16) - cd[36] * slot, cd[36]).ToArray();
        return hash.Any(b => b != 0) ? hash : null;
    }

    /// <summary>Why the signature does not cover the code as it is (a SHA-256 hash of every page up to the signature), or null when it does.</summary>
    public string? PageHashFault()
    {
        if (CodeDirectory is not { } cd) return "no code directory";
        var (hashOffset, pages, limit, hashSize, hashType, pageShift) = ((int)BE(cd, 16), (int)BE(cd, 28), (int)BE(cd, 32), cd[36], cd[37], cd[39]);
        if (hashType != 2 || hashSize != 32) return $"hash type {hashType} of {hashSize} bytes, not SHA-256";
        if (limit != Signature!.Value.Offset) return $"the hashes cover {limit} bytes, but the signature starts at {Signature.Value.Offset}";
        var page = 1 << pageShift;
        if (pages != (limit + page - 1) / page) return $"{pages} page hashes for {limit} bytes";
        for (var p = 0; p < pages; p++)
        {
            var start = p * page;
            if (!SHA256.HashData(bytes.AsSpan(start, Math.Min(page, limit - start))).AsSpan().SequenceEqual(cd.AsSpan(hashOffset + 32 * p, 32)))
                return $"page {p} (bytes {start}..) does not match its hash";
        }
        return null;
    }

    public static bool IsMachO(ReadOnlySpan<byte> b) => b.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(b) is 0xfeedfacf or 0xfeedface or 0xbebafeca or 0xcafebabe;

    private uint LE(int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
    private static uint BE(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
