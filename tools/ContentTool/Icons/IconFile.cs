using System.Buffers.Binary;

namespace Shardcup.ContentTool.Icons;

/// <summary>The Windows .ico and macOS .icns containers around the icon's pictures.</summary>
public static class IconFile
{
    /// <summary>A picture of the .ico: PNG bytes (the shell reads them at 256) or straight-alpha BGRA rows, top to bottom.</summary>
    public sealed record Picture(int Side, byte[] Bytes, bool IsPng)
    {
        public static Picture Compressed(int side, byte[] png) => new(side, png, true);
        public static Picture Pixels(int side, byte[] bgra) => new(side, bgra, false);
    }

    /// <summary>.icns entry types with the picture side each holds (the "@2x" types hold twice their point size).</summary>
    public static readonly (string Type, int Side)[] IcnsSizes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>ICONDIR, one ICONDIRENTRY a picture, then the pictures; small ones as 32-bit DIBs with their mask, as every Windows reads.</summary>
    public static byte[] Ico(IReadOnlyList<Picture> pictures)
    {
        var images = pictures.Select(p => p.IsPng ? p.Bytes : Dib(p.Side, p.Bytes)).ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Count);
        var offset = 6 + 16 * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var side = pictures[i].Side;
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>BITMAPINFOHEADER (height doubled for the mask), BGRA rows bottom to top, then the 1-bit AND mask.</summary>
    private static byte[] Dib(int side, byte[] bgra)
    {
        var maskRow = (side + 31) / 32 * 4;
        using var dib = new MemoryStream();
        using var w = new BinaryWriter(dib);
        w.Write(40);
        w.Write(side);
        w.Write(side * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0); // uncompressed
        w.Write(side * side * 4 + maskRow * side);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (var y = side - 1; y >= 0; y--) w.Write(bgra, y * side * 4, side * 4);
        for (var y = side - 1; y >= 0; y--)
        {
            var row = new byte[maskRow];
            for (var x = 0; x < side; x++)
                if (bgra[(y * side + x) * 4 + 3] == 0) row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        w.Flush();
        return dib.ToArray();
    }

    /// <summary>The magic "icns" and the big-endian total length, then each entry's type, length (with its header) and PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[total];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
