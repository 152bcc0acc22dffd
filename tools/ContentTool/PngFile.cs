using System.Runtime.InteropServices;
using SkiaSharp;

namespace Shardcup.ContentTool;

static class PngFile
{
    /// <summary>RGBA rows top to bottom, straight alpha, as the game's decoder gives them back.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ContentException($"expected {width * height * 4} bytes of RGBA for {width}×{height}, got {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var pixmap = bitmap.PeekPixels();
        // Every filter tried per row and the strongest deflate: the atlases ship with the game.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new ContentException($"SkiaSharp could not encode a {width}×{height} PNG");
        return data.ToArray();
    }
}
