namespace Shardcup.Platform;

/// <summary>
/// A decoded picture. The window backend uploads the pixels to the GPU on first draw and keeps its handle
/// here; after that only the alpha plane stays in memory (outline tracing and hit tests read it), since the
/// colours would cost four times as much again for nothing once the GPU holds them.
/// </summary>
public sealed class Texture
{
    private byte[] rgba;
    private byte[]? alpha;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows top to bottom; empty once <see cref="KeepAlphaOnly"/> has dropped the colours.</summary>
    public byte[] Rgba => rgba;
    /// <summary>What the backend made of this texture, if it has made anything.</summary>
    public TextureHandle? Handle { get; set; }
    public bool IsReleased { get; internal set; }

    public byte AlphaAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return 0;
        var i = y * Width + x;
        return alpha is { } plane ? plane[i] : rgba[i * 4 + 3];
    }

    /// <summary>
    /// Drops the colours, keeping the alpha plane; for a backend that holds its own copy of the pixels.
    /// The texture cannot be uploaded again afterwards.
    /// </summary>
    public void KeepAlphaOnly()
    {
        if (alpha is not null || rgba.Length < Width * Height * 4) return;
        var plane = new byte[Width * Height];
        for (var i = 0; i < plane.Length; i++) plane[i] = rgba[i * 4 + 3];
        alpha = plane;
        rgba = [];
    }
}
