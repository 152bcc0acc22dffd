/*
 * Turns each art folder that holds SVG files into one atlas image and a JSON description of where
 * its pictures lie. Run walks the folders and rejects repeated picture names, then Build renders,
 * packs, places and writes one atlas. Within Build, pictures, settings, cells and packed positions
 * are parallel arrays matched by index, so none may be reordered alone.
 */
using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.ContentTool.Atlases;

/// <summary>Renders content/src/art/&lt;Atlas&gt;/*.svg and packs each folder into content/atlases/&lt;Atlas&gt;.atlas.png + .json.</summary>
public static class AtlasCommand
{
    public const int PixelsPerUnit = 100;
    const int Padding = 2;
    const int MaxSide = 4096;

    /// <param name="root">The repository, whose content/src/art holds the pictures.</param>
    /// <param name="output">Where the atlases go; the shipped content folder unless a check wants them elsewhere.</param>
    public static void Run(string root, string? output = null)
    {
        var source = Path.Combine(root, "content", "src", "art");
        output ??= Path.Combine(root, "content", "atlases");
        if (!Directory.Exists(source)) throw new ContentException($"no art sources in {source}");

        // Shared across all folders, so a clash is found between atlases and the message can name
        // both.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // Directory listings have no guaranteed order; ordinal sorting makes the processing order,
        // and so the packing input, the same on any machine.
        foreach (var folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
        {
            var atlas = Path.GetFileName(folder);
            var svgs = Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal).ToArray();
            // A folder without SVG files produces no atlas.
            if (svgs.Length == 0) continue;
            foreach (var svg in svgs)
            {
                var picture = Path.GetFileNameWithoutExtension(svg);
                // Sprites are cached by picture name alone, so a name may live in one atlas only.
                if (seen.TryGetValue(picture, out var other))
                    throw new ContentException($"picture \"{picture}\" is in both atlas {other} and atlas {atlas}");
                seen[picture] = atlas;
            }
            Build(root, atlas, svgs, output);
        }
    }

    static void Build(string root, string atlas, string[] svgs, string output)
    {
        var pictures = svgs.Select(SvgPicture.Render).ToArray();
        var settings = svgs.Select((path, i) => SpriteSettings.Load(path, pictures[i].Width, pictures[i].Height)).ToArray();

        // Padding goes on both sides, so a 100 × 50 picture asks for a 104 × 54 cell.
        var cells = pictures.Select(p => (p.Width + 2 * Padding, p.Height + 2 * Padding)).ToArray();
        var layout = ShelfPacker.Pack(cells, MaxSide);
        var sheet = new AtlasSheet(layout.Width, layout.Height);
        var sprites = new List<AtlasSpriteEntry>();
        for (var i = 0; i < pictures.Length; i++)
        {
            var (cellX, cellY) = layout.Positions[i];
            var picture = pictures[i];
            sheet.Place(picture, cellX + Padding, cellY + Padding, Padding);
            var (pivot, border) = (settings[i].Pivot, settings[i].Border);
            // The entry records the picture itself, without its padding: a cell at (0, 0) gives a
            // sprite at (2, 2).
            sprites.Add(new AtlasSpriteEntry(picture.Name, cellX + Padding, cellY + Padding, picture.Width, picture.Height,
                new Vector2(pivot[0], pivot[1]), new Vector4(border[0], border[1], border[2], border[3])));
        }

        var image = $"{atlas}.atlas.png";
        OutputFile.Write(Path.Combine(output, image), PngFile.Encode(sheet.Width, sheet.Height, sheet.Rgba), root);
        // Sorting by name differs from the file order: "a-b.svg" comes before "a.svg", yet "a"
        // comes before "a-b". It happens after the loop, once the indexes are no longer needed.
        var description = new AtlasDescription(image, PixelsPerUnit, sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList());
        OutputFile.Write(Path.Combine(output, $"{atlas}.atlas.json"), description.ToJson(), root);
    }
}
