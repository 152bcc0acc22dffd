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
        JsonDocument doc;
        try { doc = JsonDocument.Parse(description.ToArray()); }
        catch (JsonException e) { throw new ContentException($"Atlas '{name}': {e.Message}"); }
        using (doc)
        {
            try { return Read(name, doc.RootElement, readImage); }
            catch (InvalidOperationException e) { throw new ContentException($"Atlas '{name}': {e.Message}"); }
            catch (FormatException e) { throw new ContentException($"Atlas '{name}': {e.Message}"); }
        }
    }

    private static SpriteAtlas Read(string name, JsonElement root, Func<string, byte[]> readImage)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"Atlas '{name}': not a JSON object");
        var image = root.TryGetProperty("image", out var im) && im.ValueKind == JsonValueKind.String ? im.GetString() : null;
        if (string.IsNullOrEmpty(image)) throw new ContentException($"Atlas '{name}' names no image");
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        if (!(ppu > 0)) throw new ContentException($"Atlas '{name}' has pixelsPerUnit {ppu}");

        PngImage png;
        try { png = Png.Decode(readImage(image)); }
        catch (FormatException e) { throw new ContentException($"Atlas '{name}' image {image}: {e.Message}"); }
        var texture = new Texture(name, png.Width, png.Height, png.Rgba);

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (root.TryGetProperty("sprites", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new ContentException($"Atlas '{name}': \"sprites\" must be an array");
            foreach (var s in list.EnumerateArray())
            {
                var spriteName = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(spriteName)) throw new ContentException($"Atlas '{name}' has a sprite without a name");
                int x = Int(s, "x"), y = Int(s, "y"), w = Int(s, "w"), h = Int(s, "h");
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > png.Width || y + h > png.Height)
                    throw new ContentException($"Atlas '{name}': sprite '{spriteName}' lies outside the {png.Width}×{png.Height} image");
                var pivot = Floats(s, "pivot", 2) is { } pv ? new Vector2(pv[0], pv[1]) : new Vector2(0.5f, 0.5f);
                var border = Floats(s, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                if (!sprites.TryAdd(spriteName, new Sprite(spriteName, texture, new RectF(x, y, w, h), pivot, ppu, border)))
                    throw new ContentException($"Atlas '{name}' has two sprites named '{spriteName}'");
            }
        }
        return new SpriteAtlas(name, texture, sprites);
    }

    private static int Int(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static float[]? Floats(JsonElement e, string key, int count)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = item.GetSingle();
        return result;
    }
}
