namespace Shardcup.Platform;

/// <summary>
/// A decoded picture. The pixels stay in memory (outline tracing and hit tests read them); the window
/// backend uploads them to the GPU on first draw and keeps its handle here.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public byte[] Rgba { get; }
    /// <summary>What the backend made of this texture, if it has made anything.</summary>
    public TextureHandle? Handle { get; set; }
    public bool IsReleased { get; internal set; }

    public byte AlphaAt(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? (byte)0 : Rgba[(y * Width + x) * 4 + 3];
}
