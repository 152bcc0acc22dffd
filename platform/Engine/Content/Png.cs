using System.Buffers.Binary;
using StbImageSharp;

namespace Shardcup.Platform;

/// <summary>A decoded picture: rows top to bottom, 4 bytes (R, G, B, A) per pixel, straight alpha.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes PNG files in managed code, so content loads the same on every backend. The input is
/// untrusted: its header is checked before the decoder may allocate anything, and whatever goes
/// wrong inside the decoder comes out as a <see cref="FormatException"/>.
/// </summary>
public static class Png
{
    /// <summary>Largest width or height accepted, which keeps a hostile header from asking for gigabytes.</summary>
    public const int MaxSide = 8192;

    // Deflate cannot expand data by more than about 1032:1; a file smaller than that cannot fill the image.
    const int MaxDeflateRatio = 1032;
    const int HeaderEnd = 8 + 8 + 13;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Decode(ReadOnlySpan<byte> file) => Decode(file.ToArray());

    public static PngImage Decode(byte[] file)
    {
        var (width, height) = ReadSize(file);
        CheckChunkLengths(file);
        // the layout every atlas of ours has goes through the platform's own inflater, many times faster
        if (Rgba8Png.Suits(file)) return new PngImage(width, height, Rgba8Png.Decode(file, width, height));
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"PNG: {e.Message}", e);
        }
        if (result is null || result.Width != width || result.Height != height || result.Data.Length != width * height * 4)
            throw new FormatException("PNG: the decoded picture does not match its header.");
        return new PngImage(width, height, result.Data);
    }

    /// <summary>
    /// Every chunk up to IEND fits in the file: the decoder reserves a chunk's whole stated length before it
    /// reads it, so one damaged length would otherwise cost up to 4 GB.
    /// </summary>
    static void CheckChunkLengths(ReadOnlySpan<byte> file)
    {
        var pos = Signature.Length;
        while (file.Length - pos >= 8)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            if (length > (uint)(file.Length - pos - 8))
                throw new FormatException($"PNG: the {System.Text.Encoding.ASCII.GetString(type)} chunk says it holds {length} bytes, more than the file has left.");
            if (type.SequenceEqual("IEND"u8)) return;
            pos += 12 + (int)length;
        }
    }

    /// <summary>The size the header declares, refused when no real picture of ours could have it.</summary>
    static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new FormatException("PNG: missing PNG signature.");
        if (file.Length < HeaderEnd || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new FormatException("PNG: first chunk is not IHDR.");
        var width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new FormatException($"PNG: {width}×{height} is outside 1 to {MaxSide} pixels a side.");
        var bitDepth = Math.Max(1, (int)file[24]);
        var smallestRow = ((long)width * bitDepth + 7) / 8 + 1;
        if ((long)file.Length * MaxDeflateRatio + 1024 < smallestRow * height)
            throw new FormatException("PNG: image data is far too short for the declared size.");
        return (width, height);
    }
}
