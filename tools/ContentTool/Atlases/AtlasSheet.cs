namespace Shardcup.ContentTool.Atlases;

/// <summary>The atlas pixels being assembled.</summary>
sealed class AtlasSheet(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = new byte[width * height * 4];

    /// <summary>
    /// Copies a picture to (x, y) and repeats its edge pixels <paramref name="extrude"/> pixels outwards,
    /// so filtering at the sprite's border samples its own colour instead of a neighbour's.
    /// </summary>
    public void Place(SvgPicture picture, int x, int y, int extrude)
    {
        for (var dy = -extrude; dy < picture.Height + extrude; dy++)
        {
            var sy = Math.Clamp(dy, 0, picture.Height - 1);
            for (var dx = -extrude; dx < picture.Width + extrude; dx++)
            {
                var sx = Math.Clamp(dx, 0, picture.Width - 1);
                var from = (sy * picture.Width + sx) * 4;
                var to = ((y + dy) * Width + x + dx) * 4;
                picture.Rgba.AsSpan(from, 4).CopyTo(Rgba.AsSpan(to, 4));
            }
        }
    }
}
