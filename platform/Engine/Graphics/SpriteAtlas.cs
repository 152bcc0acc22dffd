using System.Numerics;
using System.Text.Json;

namespace Shardcup.Platform;

/// <summary>A packed picture and the named sprites cut from it, as the content tool writes them.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, Texture texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        this.sprites = sprites;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IEnumerable<string> SpriteNames => sprites.Keys;

    public Sprite? Find(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Parses the description and decodes its picture; errors name the atlas.</summary>
    public static SpriteAtlas Load(string name, ReadOnlySpan<byte> description, Func<string, byte[]> readImage)
    {
        Desc desc;
        try { desc = JsonSerializer.Deserialize<Desc>(description, Json) ?? throw new FormatException("empty description"); }
        catch (JsonException e) { throw new ContentException($"Atlas '{name}': {e.Message}"); }
        if (string.IsNullOrEmpty(desc.Image)) throw new ContentException($"Atlas '{name}' names no image");
        if (desc.PixelsPerUnit <= 0) throw new ContentException($"Atlas '{name}' has pixelsPerUnit {desc.PixelsPerUnit}");

        PngImage png;
        try { png = Png.Decode(readImage(desc.Image)); }
        catch (FormatException e) { throw new ContentException($"Atlas '{name}' image {desc.Image}: {e.Message}"); }
        var texture = new Texture(name, png.Width, png.Height, png.Rgba);

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in desc.Sprites ?? [])
        {
            if (string.IsNullOrEmpty(s.Name)) throw new ContentException($"Atlas '{name}' has a sprite without a name");
            if (s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > png.Width || s.Y + s.H > png.Height)
                throw new ContentException($"Atlas '{name}': sprite '{s.Name}' lies outside the {png.Width}×{png.Height} image");
            var pivot = s.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = s.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            if (!sprites.TryAdd(s.Name, new Sprite(s.Name, texture, new RectF(s.X, s.Y, s.W, s.H), pivot, desc.PixelsPerUnit, border)))
                throw new ContentException($"Atlas '{name}' has two sprites named '{s.Name}'");
        }
        return new SpriteAtlas(name, texture, sprites);
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private sealed class Desc
    {
        public string? Image { get; set; }
        public float PixelsPerUnit { get; set; } = 100;
        public List<SpriteDesc>? Sprites { get; set; }
    }

    private sealed class SpriteDesc
    {
        public string? Name { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public int W { get; set; }
        public int H { get; set; }
        public float[]? Pivot { get; set; }
        public float[]? Border { get; set; }
    }
}
