namespace Shardcup.ContentTool.Atlases;

/// <summary>
/// Packs rectangles into rows ("shelves"), tallest first, and keeps the sheet width that wastes the least area.
/// Shelf packing is plenty for a few dozen hand-made pictures and keeps the layout easy to predict.
/// </summary>
static class ShelfPacker
{
    public sealed record Layout(int Width, int Height, (int X, int Y)[] Positions);

    /// <param name="sizes">Cell sizes, padding included.</param>
    /// <param name="maxSide">The largest width or height an atlas may have.</param>
    public static Layout Pack(IReadOnlyList<(int W, int H)> sizes, int maxSide)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        var widest = sizes.Max(s => s.W);
        var area = sizes.Sum(s => (long)s.W * s.H);
        var start = Math.Max(widest, (int)Math.Sqrt(area));

        Layout? best = null;
        for (var width = start; width <= Math.Max(start, maxSide); width += 4)
        {
            var layout = TryWidth(sizes, order, width);
            if (layout.Height > maxSide) continue;
            if (best is null || (long)layout.Width * layout.Height < (long)best.Width * best.Height) best = layout;
            if (layout.Height < width / 2) break;  // wider sheets only get emptier from here
        }
        return best ?? throw new ContentException($"the pictures do not fit in a {maxSide}x{maxSide} sheet");
    }

    static Layout TryWidth(IReadOnlyList<(int W, int H)> sizes, int[] order, int width)
    {
        var positions = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, shelfHeight = 0, usedWidth = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            positions[i] = (x, y);
            x += w;
            usedWidth = Math.Max(usedWidth, x);
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return new Layout(usedWidth, y + shelfHeight, positions);
    }
}
