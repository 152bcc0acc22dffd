/*
 * Builds the JSON description of an atlas by hand around the serialised parts: an outer object
 * with the image name and scale, and a sprites array holding one SpriteEntry per line.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardcup.ContentTool.Atlases;

sealed record SpriteEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int W,
    [property: JsonPropertyName("h")] int H,
    [property: JsonPropertyName("pivot")] float[] Pivot,
    [property: JsonPropertyName("border")] int[] Border);

static class AtlasJson
{
    /// <summary>One sprite per line: the file stays readable and diffs stay small when one picture changes.</summary>
    public static byte[] Write(string imageFile, int pixelsPerUnit, IEnumerable<SpriteEntry> sprites)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append($"  \"image\": {JsonSerializer.Serialize(imageFile)},\n");
        text.Append($"  \"pixelsPerUnit\": {pixelsPerUnit},\n");
        text.Append("  \"sprites\": [\n");
        // Commas go between entries and not after the last one, as strict JSON requires; with no
        // sprites the array is simply empty and the text still parses.
        text.Append(string.Join(",\n", sprites.Select(s => "    " + JsonSerializer.Serialize(s))));
        text.Append("\n  ]\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
