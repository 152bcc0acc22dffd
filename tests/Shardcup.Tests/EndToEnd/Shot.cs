using Shardcup.Platform;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// A window screenshot read back for checks by region and colour range. Regions are given in design pixels
/// of the 1080×1920 canvas (origin top left) and mapped onto the window, so small layout changes do not matter.
/// </summary>
internal sealed class Shot
{
    private readonly PngImage image;

    private Shot(PngImage image) { this.image = image; }

    public static Shot Load(string path) => new(Png.Decode(File.ReadAllBytes(path)));

    public int Width => image.Width;
    public int Height => image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    /// <summary>The window pixels of a design-pixel rectangle (the window shows the whole canvas, no bars, at 9:16).</summary>
    public IEnumerable<(int X, int Y)> Pixels(Box box, int stride = 2)
    {
        var sx = image.Width / 1080f;
        var sy = image.Height / 1920f;
        int x0 = Math.Clamp((int)(box.X0 * sx), 0, image.Width - 1), x1 = Math.Clamp((int)(box.X1 * sx), 0, image.Width);
        int y0 = Math.Clamp((int)(box.Y0 * sy), 0, image.Height - 1), y1 = Math.Clamp((int)(box.Y1 * sy), 0, image.Height);
        for (var y = y0; y < y1; y += stride)
            for (var x = x0; x < x1; x += stride)
                yield return (x, y);
    }

    /// <summary>Share of the region's pixels whose colour passes <paramref name="colour"/>.</summary>
    public double Share(Box box, Func<(int R, int G, int B), bool> colour)
    {
        var (n, hit) = (0, 0);
        foreach (var (x, y) in Pixels(box)) { n++; if (colour(At(x, y))) hit++; }
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>Mean difference per channel (0..255) between two shots over a region.</summary>
    public double Difference(Shot other, Box box)
    {
        var (n, sum) = (0, 0L);
        foreach (var (x, y) in Pixels(box))
        {
            var (a, b) = (At(x, y), other.At(x, y));
            sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            n += 3;
        }
        return n == 0 ? 0 : (double)sum / n;
    }

    /// <summary>How many of a region's sampled pixels changed clearly between two shots.</summary>
    public int Changed(Shot other, Box box, int threshold = 60)
    {
        var n = 0;
        foreach (var (x, y) in Pixels(box))
        {
            var (a, b) = (At(x, y), other.At(x, y));
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) >= threshold) n++;
        }
        return n;
    }

    /// <summary>The centre, in design pixels, of the pixels that changed clearly between two shots within a region; null if none did.</summary>
    public (float X, float Y)? ChangedCentre(Shot other, Box box, int threshold = 60)
    {
        var (n, sx, sy) = (0, 0.0, 0.0);
        foreach (var (x, y) in Pixels(box))
        {
            var (a, b) = (At(x, y), other.At(x, y));
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < threshold) continue;
            n++; sx += x; sy += y;
        }
        return n < 4 ? null : ((float)(sx / n * 1080 / image.Width), (float)(sy / n * 1920 / image.Height));
    }

    // colour families of the art, loose enough for shading and small palette changes
    public static bool Wood((int R, int G, int B) c) =>
        c.R is >= 140 and <= 230 && c.G is >= 85 and <= 170 && c.B is >= 35 and <= 120 && c.R > c.G + 25 && c.G > c.B + 15;
    public static bool Straw((int R, int G, int B) c) => c.R > 150 && c.G > 0.76 * c.R && c.B < 0.65 * c.R;
    public static bool Pale((int R, int G, int B) c) => c.R > 205 && c.G > 160;
    /// <summary>Near-white light, as a flash leaves it.</summary>
    public static bool Glow((int R, int G, int B) c) => c.R > 240 && c.G > 228 && c.B > 190;
    public static bool Cream((int R, int G, int B) c) => c.R > 220 && c.G > 200 && c.B is >= 150 and <= 225 && c.R > c.B + 20;
}

/// <summary>A rectangle in design pixels, origin top left.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static Box Around(float x, float y, float half) => new(x - half, y - half, x + half, y + half);
}
