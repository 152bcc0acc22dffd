namespace Shardcup.Platform;

// placeholder until the real codec lands
public sealed record PngImage(int Width, int Height, byte[] Rgba);

public static class Png
{
    public static PngImage Decode(ReadOnlySpan<byte> file) => throw new FormatException("PNG decoding is not available yet");
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => throw new NotSupportedException();
}
