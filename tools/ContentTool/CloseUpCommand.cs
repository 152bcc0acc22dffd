/*
 * Draws the given SVGs in one row on a checkerboard and saves the result as a PNG. All pictures
 * are loaded first, because the canvas size depends on the bounds of every one. At least one path
 * is needed, since Max throws on an empty list.
 */
using SkiaSharp;
using Svg.Skia;

namespace Shardcup.ContentTool;

/// <summary>Renders a few SVGs side by side, enlarged, over a checkerboard: a close look while drawing.</summary>
static class CloseUpCommand
{
    public static void Run(string output, float scale, IReadOnlyList<string> svgPaths)
    {
        // ToArray makes each file load once; a lazy query would load them again for Sum, Max and
        // the drawing loop.
        var pictures = svgPaths.Select(path =>
        {
            var svg = new SKSvg();
            using var stream = File.OpenRead(path);
            svg.Load(stream);
            return svg;
        }).ToArray();
        const int gap = 10;
        // Two pictures 100 wide at scale 2 give 2 * 210 + 10 = 430 pixels.
        var width = (int)pictures.Sum(p => p.Picture!.CullRect.Width * scale + gap) + gap;
        var height = (int)pictures.Max(p => p.Picture!.CullRect.Height * scale) + 2 * gap;

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        using (var light = new SKPaint { Color = new SKColor(205, 205, 205) })
        using (var dark = new SKPaint { Color = new SKColor(120, 120, 120) })
            for (var y = 0; y < height; y += 16)
            for (var x = 0; x < width; x += 16)
                canvas.DrawRect(x, y, 16, 16, ((x + y) / 16) % 2 == 0 ? light : dark);

        float left = gap;
        foreach (var svg in pictures)
        {
            // Restore undoes the shift and scale, so left stays in canvas pixels for the next
            // picture.
            canvas.Save();
            canvas.Translate(left, gap);
            canvas.Scale(scale);
            canvas.DrawPicture(svg.Picture);
            canvas.Restore();
            left += svg.Picture!.CullRect.Width * scale + gap;
            svg.Dispose();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
        Console.WriteLine($"close-up {output} ({width}x{height})");
    }
}
