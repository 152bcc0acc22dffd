/*
 * Turns an SVG file into an array of pixels. Render goes through the file twice: DeclaredSize
 * parses it as XML for the width and height, then Svg.Skia loads it as a drawing. The result is
 * painted into a premultiplied bitmap and read back with the alpha divided out.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Shardcup.ContentTool.Atlases;

/// <summary>A hand-drawn SVG rasterised at its own declared pixel size, as straight-alpha RGBA.</summary>
sealed record SvgPicture(string Name, int Width, int Height, byte[] Rgba)
{
    public static SvgPicture Render(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var (width, height) = DeclaredSize(path);

        using var svg = new SKSvg();
        using (var stream = File.OpenRead(path))
            if (svg.Load(stream) is null || svg.Picture is null)
                throw new ContentException($"{path}: Svg.Skia could not read the drawing");

        var premultiplied = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premultiplied);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Drawn unscaled from the origin, so whatever lies beyond the declared size is cut
            // off.
            canvas.DrawPicture(svg.Picture);
        }

        // The game blends with straight alpha, so hand over unpremultiplied pixels.
        var rgba = new byte[width * height * 4];
        var straight = premultiplied.WithAlphaType(SKAlphaType.Unpremul);
        // ReadPixels writes through a raw address, so the array stays pinned until the finally
        // block, or the garbage collector could move it meanwhile.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new ContentException($"{path}: could not read back the rendered pixels");
        }
        finally
        {
            handle.Free();
        }
        return new SvgPicture(name, width, height, rgba);
    }

    static (int Width, int Height) DeclaredSize(string path)
    {
        var root = XDocument.Load(path).Root ?? throw new ContentException($"{path}: empty file");
        return (Side(root, "width", path), Side(root, "height", path));
    }

    static int Side(XElement root, string attribute, string path)
    {
        var text = root.Attribute(attribute)?.Value.Trim() ?? "";
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        // NumberStyles.None takes bare digits only: "64px" has lost its suffix and gives 64, while
        // "64.5", "100%" and a missing attribute fail. The upper bound also keeps width * height *
        // 4 at 67,108,864 or less, well inside an int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1 || value > 4096)
            throw new ContentException($"{path}: the <svg> element needs a whole-pixel {attribute} (1 to 4096), found \"{text}\"");
        return value;
    }
}
