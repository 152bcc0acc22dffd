/*
 * Load looks for the sidecar, falls back to Default for the whole or for whichever property is
 * missing, then checks array lengths and insets against the picture's size before building the
 * record.
 */
using System.Text.Json;

namespace Shardcup.ContentTool.Atlases;

/// <summary>
/// Per-picture pivot and nine-slice insets, read from an optional <c>&lt;Picture&gt;.json</c> beside the SVG:
/// <c>{ "pivot": [0.5, 0.5], "border": [left, bottom, right, top] }</c>.
/// </summary>
sealed record SpriteSettings(float[] Pivot, int[] Border)
{
    static readonly JsonSerializerOptions Lenient = new() { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true };

    /// <summary>
    /// Its arrays are shared by the pictures that fall back to them, so changing one in place would
    /// change the others too.
    /// </summary>
    public static readonly SpriteSettings Default = new([0.5f, 0.5f], [0, 0, 0, 0]);

    sealed record Sidecar(float[]? Pivot, int[]? Border);

    public static SpriteSettings Load(string svgPath, int width, int height)
    {
        var path = Path.ChangeExtension(svgPath, ".json");
        if (!File.Exists(path)) return Default;

        Sidecar sidecar;
        try
        {
            sidecar = JsonSerializer.Deserialize<Sidecar>(File.ReadAllText(path),
                Lenient)!;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {e.Message}");
        }

        var pivot = sidecar.Pivot ?? Default.Pivot;
        var border = sidecar.Border ?? Default.Border;
        if (pivot.Length != 2) throw new ContentException($"{path}: pivot needs two numbers");
        if (border.Length != 4 || border.Any(b => b < 0))
            throw new ContentException($"{path}: border needs four non-negative insets [left, bottom, right, top]");
        // Insets that meet are rejected as well: at width 32, left 16 and right 16 fail, while 16
        // and 15 pass with one column left to stretch.
        if (border[0] + border[2] >= width || border[1] + border[3] >= height)
            throw new ContentException($"{path}: border insets leave no stretchable middle in a {width}x{height} picture");
        return new SpriteSettings(pivot, border);
    }
}
