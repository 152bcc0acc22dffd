/*
 * Converts an atlas description between its JSON file and a record in memory. Parse hands the
 * document to Read, which checks the required values and fills in defaults for the optional ones,
 * and it turns the JSON library's exceptions into ContentException. ToJson goes the other way: it
 * lays out the outer object by hand and leaves strings, numbers and whole sprite lines to
 * Utf8JsonWriter. The key names are spelled out in both directions, so a renamed or added key must
 * change in Read and in the writing code together.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Shardcup.Platform;

/// <summary>One named rectangle of an atlas picture, in pixels from the picture's top left.</summary>
public sealed record AtlasSpriteEntry(string Name, int X, int Y, int W, int H, Vector2 Pivot, Vector4 Border);

/// <summary>
/// The ".atlas.json" beside every atlas picture: which file holds the pixels and which sprites are cut
/// from it. The content tool writes it and the game reads it through this one type.
/// </summary>
public sealed record AtlasDescription(string Image, float PixelsPerUnit, IReadOnlyList<AtlasSpriteEntry> Sprites)
{
    /// <summary>Reads a description; anything malformed ends in a <see cref="ContentException"/> naming the atlas.</summary>
    public static AtlasDescription Parse(string atlasName, ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        // JsonDocument keeps reading from the memory it is given and cannot hold on to a span, so
        // the bytes are copied first.
        try { doc = JsonDocument.Parse(json.ToArray()); }
        catch (JsonException e) { throw new ContentException($"Atlas '{atlasName}': {e.Message}"); }
        using (doc)
        {
            // Read lets the JSON getters do part of the checking: a value of the wrong kind throws
            // InvalidOperationException, and a number that does not fit, such as 1.5 for "x",
            // throws FormatException. The result must not keep a JsonElement, because the document
            // is disposed on return.
            try { return Read(atlasName, doc.RootElement); }
            catch (InvalidOperationException e) { throw new ContentException($"Atlas '{atlasName}': {e.Message}"); }
            catch (FormatException e) { throw new ContentException($"Atlas '{atlasName}': {e.Message}"); }
        }
    }

    /// <summary>One sprite per line: the file stays readable and diffs stay small when one picture changes.</summary>
    public byte[] ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"image\": ").Append(JsonString(Image)).Append(",\n");
        text.Append("  \"pixelsPerUnit\": ").Append(Number(PixelsPerUnit)).Append(",\n");
        text.Append("  \"sprites\": [\n");
        // Joining puts commas only between sprites, as JSON allows none after the last; an empty
        // list leaves a blank line between the brackets.
        text.Append(string.Join(",\n", Sprites.Select(s => "    " + SpriteLine(s))));
        text.Append("\n  ]\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static AtlasDescription Read(string atlasName, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"Atlas '{atlasName}': not a JSON object");
        var image = root.TryGetProperty("image", out var im) && im.ValueKind == JsonValueKind.String ? im.GetString() : null;
        if (string.IsNullOrEmpty(image)) throw new ContentException($"Atlas '{atlasName}' names no image");
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        // The negated test also rejects NaN, which a plain "ppu <= 0" would let through.
        if (!(ppu > 0)) throw new ContentException($"Atlas '{atlasName}' has pixelsPerUnit {ppu}");

        var sprites = new List<AtlasSpriteEntry>();
        if (root.TryGetProperty("sprites", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new ContentException($"Atlas '{atlasName}': \"sprites\" must be an array");
            foreach (var s in list.EnumerateArray())
            {
                var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(name)) throw new ContentException($"Atlas '{atlasName}' has a sprite without a name");
                // A missing pivot means the sprite's centre and a missing border means zero on all
                // four sides.
                var pivot = Floats(s, "pivot", 2) is { } pv ? new Vector2(pv[0], pv[1]) : new Vector2(0.5f, 0.5f);
                var border = Floats(s, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                sprites.Add(new AtlasSpriteEntry(name, Int(s, "x"), Int(s, "y"), Int(s, "w"), Int(s, "h"), pivot, border));
            }
        }
        return new AtlasDescription(image, ppu, sprites);
    }

    private static string SpriteLine(AtlasSpriteEntry s)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            w.WriteNumber("x", s.X);
            w.WriteNumber("y", s.Y);
            w.WriteNumber("w", s.W);
            w.WriteNumber("h", s.H);
            w.WriteStartArray("pivot");
            w.WriteNumberValue(s.Pivot.X);
            w.WriteNumberValue(s.Pivot.Y);
            w.WriteEndArray();
            w.WriteStartArray("border");
            foreach (var side in new[] { s.Border.X, s.Border.Y, s.Border.Z, s.Border.W }) w.WriteNumberValue(side);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Returns the value with its quotes and with the escapes JSON needs, ready to append.
    /// </summary>
    private static string JsonString(string value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) w.WriteStringValue(value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Formats independently of the current culture, so 0.5 cannot come out as "0,5". NaN and
    /// infinity have no JSON form and make the writer throw.
    /// </summary>
    private static string Number(float value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) w.WriteNumberValue(value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// An absent key counts as 0, but a key that is present must hold a whole number in int range,
    /// or GetInt32 throws.
    /// </summary>
    private static int Int(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    /// <summary>
    /// Returns null, which Read replaces with its default, when the key is absent, is not an array
    /// or has a length other than count. An array of the right length must hold only numbers, or
    /// GetSingle throws.
    /// </summary>
    private static float[]? Floats(JsonElement e, string key, int count)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = item.GetSingle();
        return result;
    }
}
