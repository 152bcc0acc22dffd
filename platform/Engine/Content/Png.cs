using System.Buffers.Binary;
using System.IO.Compression;

namespace Shardcup.Platform;

/// <summary>A decoded picture: rows top to bottom, 4 bytes (R, G, B, A) per pixel, straight alpha.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Reads and writes PNG files without native help, so content loads the same on every backend.
/// Decoding treats its input as untrusted: anything malformed or unsupported ends in a
/// <see cref="FormatException"/>, never in an index or arithmetic fault.
/// </summary>
public static class Png
{
    /// <summary>Largest width or height accepted, which keeps a hostile header from asking for gigabytes.</summary>
    public const int MaxSide = 8192;

    // Deflate cannot expand data by more than about 1032:1; a smaller IDAT than that cannot fill the image.
    const int MaxDeflateRatio = 1032;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new FormatException("PNG: missing PNG signature.");

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        var imageData = new MemoryStream();
        var sawEnd = false;
        var pos = Signature.Length;

        while (!sawEnd)
        {
            if (file.Length - pos < 12)
                throw new FormatException("PNG: file ends before the IEND chunk.");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            if (length > int.MaxValue || length > (uint)(file.Length - pos - 12))
                throw new FormatException($"PNG: chunk at byte {pos} runs past the end of the file.");
            var typeAndData = file.Slice(pos + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var data = typeAndData[4..];
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            pos += 12 + (int)length;

            foreach (var c in type)
                if (!char.IsAsciiLetter((char)c))
                    throw new FormatException("PNG: chunk type is not made of letters.");
            var name = System.Text.Encoding.ASCII.GetString(type);
            if (Crc32(typeAndData) != storedCrc)
                throw new FormatException($"PNG: CRC mismatch in chunk {name}.");

            if (header is null && name != "IHDR")
                throw new FormatException("PNG: first chunk is not IHDR.");

            switch (name)
            {
                case "IHDR":
                    if (header is not null) throw new FormatException("PNG: more than one IHDR chunk.");
                    header = Header.Parse(data);
                    break;
                case "PLTE":
                    if (palette is not null) throw new FormatException("PNG: more than one PLTE chunk.");
                    if (data.Length == 0 || data.Length % 3 != 0 || data.Length > 256 * 3)
                        throw new FormatException("PNG: PLTE length must be 3 to 768 and a multiple of 3.");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    imageData.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    if (char.IsAsciiLetterUpper((char)type[0]))
                        throw new FormatException($"PNG: unsupported critical chunk {name}.");
                    break;
            }
        }

        var h = header!;
        if (imageData.Length == 0) throw new FormatException("PNG: no IDAT chunk.");
        if (h.ColourType == 3 && palette is null) throw new FormatException("PNG: palette image without PLTE.");
        var pixels = new PixelReader(h, palette, transparency);
        var rows = ReadScanlines(h, imageData, pixels);
        return new PngImage(h.Width, h.Height, rows);
    }

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"PNG sides must be 1 to {MaxSide}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));

        var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IDAT", CompressScanlines(width, height, rgba));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    static byte[] ReadScanlines(Header h, MemoryStream imageData, PixelReader pixels)
    {
        var rowBytes = h.RowBytes;
        var expected = (long)(rowBytes + 1) * h.Height;
        if (imageData.Length * MaxDeflateRatio + 1024 < expected)
            throw new FormatException("PNG: image data is far too short for the declared size.");

        var rgba = new byte[h.Width * h.Height * 4];
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes + 1];
        imageData.Position = 0;
        using var inflater = new ZLibStream(imageData, CompressionMode.Decompress);
        for (var y = 0; y < h.Height; y++)
        {
            ReadFully(inflater, current);
            var row = current.AsSpan(1);
            Unfilter(current[0], row, previous, h.FilterStride);
            pixels.Expand(row, rgba.AsSpan(y * h.Width * 4, h.Width * 4));
            row.CopyTo(previous);
        }
        return rgba;
    }

    static void ReadFully(Stream stream, byte[] buffer)
    {
        var filled = 0;
        try
        {
            while (filled < buffer.Length)
            {
                var n = stream.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) throw new FormatException("PNG: image data ends before the last row.");
                filled += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException) // IOException covers the inflater's ZLibException
        {
            throw new FormatException("PNG: image data is not valid zlib data.", e);
        }
    }

    static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int stride)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (var i = stride; i < row.Length; i++) row[i] += row[i - stride];
                return;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += previous[i];
                return;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= stride ? row[i - stride] : 0;
                    row[i] += (byte)((left + previous[i]) >> 1);
                }
                return;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= stride ? row[i - stride] : (byte)0;
                    var upLeft = i >= stride ? previous[i - stride] : (byte)0;
                    row[i] += Paeth(left, previous[i], upLeft);
                }
                return;
            default:
                throw new FormatException($"PNG: unknown row filter {filter}.");
        }
    }

    static byte Paeth(byte a, byte b, byte c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static byte[] CompressScanlines(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var rowBytes = width * 4;
        var compressed = new MemoryStream();
        using (var deflater = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var best = new byte[rowBytes + 1];
            var trial = new byte[rowBytes + 1];
            var none = new byte[rowBytes];
            for (var y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * rowBytes, rowBytes);
                var previous = y > 0 ? rgba.Slice((y - 1) * rowBytes, rowBytes) : none;
                var bestScore = long.MaxValue;
                // Pick the filter with the smallest sum of signed residues: the usual cheap predictor of deflate size.
                for (byte filter = 0; filter <= 4; filter++)
                {
                    var score = FilterRow(filter, row, previous, trial);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        (best, trial) = (trial, best);
                    }
                }
                deflater.Write(best);
            }
        }
        return compressed.ToArray();
    }

    static long FilterRow(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, Span<byte> output)
    {
        const int stride = 4;
        output[0] = filter;
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            var left = i >= stride ? row[i - stride] : (byte)0;
            var upLeft = i >= stride ? previous[i - stride] : (byte)0;
            var predicted = filter switch
            {
                1 => left,
                2 => previous[i],
                3 => (byte)((left + previous[i]) >> 1),
                4 => Paeth(left, previous[i], upLeft),
                _ => (byte)0,
            };
            var residue = (byte)(row[i] - predicted);
            output[i + 1] = residue;
            score += residue < 128 ? residue : 256 - residue;
        }
        return score;
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        output.Write(word);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    sealed record Header(int Width, int Height, int BitDepth, int ColourType)
    {
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => Channels * BitDepth;
        public int RowBytes => (Width * BitsPerPixel + 7) / 8;
        // Filters compare a byte with the same byte of the pixel to its left (or the previous byte for packed pixels).
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);

        public static Header Parse(ReadOnlySpan<byte> data)
        {
            if (data.Length != 13) throw new FormatException("PNG: IHDR must be 13 bytes long.");
            var width = BinaryPrimitives.ReadUInt32BigEndian(data);
            var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
                throw new FormatException($"PNG: size {width}x{height} is outside 1 to {MaxSide}.");
            int bitDepth = data[8], colourType = data[9];
            var valid = colourType switch
            {
                0 => bitDepth is 1 or 2 or 4 or 8 or 16,
                3 => bitDepth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => bitDepth is 8 or 16,
                _ => false,
            };
            if (!valid) throw new FormatException($"PNG: colour type {colourType} with bit depth {bitDepth} is not valid.");
            if (data[10] != 0 || data[11] != 0) throw new FormatException("PNG: unknown compression or filter method.");
            if (data[12] == 1) throw new FormatException("PNG: interlaced images are not supported.");
            if (data[12] != 0) throw new FormatException("PNG: unknown interlace method.");
            return new Header((int)width, (int)height, bitDepth, colourType);
        }
    }

    /// <summary>Turns one unfiltered scanline of any supported layout into RGBA bytes.</summary>
    sealed class PixelReader
    {
        readonly Header header;
        readonly byte[]? palette;
        readonly byte[]? paletteAlpha;
        readonly int keyGrey = -1;
        readonly (int R, int G, int B)? keyColour;

        public PixelReader(Header header, byte[]? palette, byte[]? transparency)
        {
            this.header = header;
            this.palette = palette;
            if (transparency is null) return;
            switch (header.ColourType)
            {
                case 3:
                    if (transparency.Length > palette!.Length / 3)
                        throw new FormatException("PNG: tRNS has more entries than the palette.");
                    paletteAlpha = transparency;
                    break;
                case 0:
                    if (transparency.Length != 2) throw new FormatException("PNG: grey tRNS must be 2 bytes.");
                    keyGrey = BinaryPrimitives.ReadUInt16BigEndian(transparency);
                    break;
                case 2:
                    if (transparency.Length != 6) throw new FormatException("PNG: colour tRNS must be 6 bytes.");
                    keyColour = (BinaryPrimitives.ReadUInt16BigEndian(transparency),
                        BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)),
                        BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)));
                    break;
            }
        }

        public void Expand(ReadOnlySpan<byte> row, Span<byte> rgba)
        {
            if (header is { ColourType: 6, BitDepth: 8 })
            {
                row.CopyTo(rgba);
                return;
            }
            var channels = header.Channels;
            for (var x = 0; x < header.Width; x++)
            {
                var o = x * 4;
                var first = x * channels;
                switch (header.ColourType)
                {
                    case 0:
                    {
                        var g = Sample(row, first);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = ToByte(g);
                        rgba[o + 3] = g == keyGrey ? (byte)0 : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        int r = Sample(row, first), g = Sample(row, first + 1), b = Sample(row, first + 2);
                        rgba[o] = ToByte(r);
                        rgba[o + 1] = ToByte(g);
                        rgba[o + 2] = ToByte(b);
                        rgba[o + 3] = keyColour == (r, g, b) ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        var index = Sample(row, first);
                        if (index * 3 >= palette!.Length)
                            throw new FormatException($"PNG: palette index {index} is outside the palette.");
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    }
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = ToByte(Sample(row, first));
                        rgba[o + 3] = ToByte(Sample(row, first + 1));
                        break;
                    default:
                        rgba[o] = ToByte(Sample(row, first));
                        rgba[o + 1] = ToByte(Sample(row, first + 1));
                        rgba[o + 2] = ToByte(Sample(row, first + 2));
                        rgba[o + 3] = ToByte(Sample(row, first + 3));
                        break;
                }
            }
        }

        int Sample(ReadOnlySpan<byte> row, int index)
        {
            switch (header.BitDepth)
            {
                case 8: return row[index];
                case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
                default:
                    var bit = index * header.BitDepth;
                    var shift = 8 - header.BitDepth - bit % 8;
                    return (row[bit / 8] >> shift) & ((1 << header.BitDepth) - 1);
            }
        }

        byte ToByte(int sample) => header.BitDepth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            // Palette indices are never scaled; ToByte is only called on grey and colour samples.
            var depth => (byte)(sample * 255 / ((1 << depth) - 1)),
        };
    }
}
