/*
 * Turns an atlas description and its image into sprites that are looked up by exact,
 * case-sensitive name. Loading parses the description, decodes the image it names, then checks and
 * cuts each rectangle; a single failure abandons the whole atlas. The sprites share one texture,
 * so dropping its colours affects them all.
 */
using System.Numerics;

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

    public Sprite? Find(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Parses the description and decodes its picture; errors name the atlas.</summary>
    public static SpriteAtlas Load(string name, ReadOnlySpan<byte> description, Func<string, byte[]> readImage)
    {
        var atlas = AtlasDescription.Parse(name, description);
        PngImage png;
        // Only a FormatException, from reading or decoding, is rewrapped; other exceptions reach
        // the caller unchanged.
        try { png = Png.Decode(readImage(atlas.Image)); }
        catch (FormatException e) { throw new ContentException($"Atlas '{name}' image {atlas.Image}: {e.Message}"); }
        var texture = new Texture(name, png.Width, png.Height, png.Rgba);

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in atlas.Sprites)
        {
            // Touching the edge is allowed: in a 64-pixel-wide image, X 48 with W 16 passes, X 49
            // throws.
            if (s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > png.Width || s.Y + s.H > png.Height)
                throw new ContentException($"Atlas '{name}': sprite '{s.Name}' lies outside the {png.Width}×{png.Height} image");
            var sprite = new Sprite(s.Name, texture, new RectF(s.X, s.Y, s.W, s.H), s.Pivot, atlas.PixelsPerUnit, s.Border);
            if (!sprites.TryAdd(s.Name, sprite))
                throw new ContentException($"Atlas '{name}' has two sprites named '{s.Name}'");
        }
        return new SpriteAtlas(name, texture, sprites);
    }
}
