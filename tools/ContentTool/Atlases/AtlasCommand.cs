using Shardcup.Platform;

namespace Shardcup.ContentTool.Atlases;

/// <summary>Renders content/src/art/&lt;Atlas&gt;/*.svg and packs each folder into content/atlases/&lt;Atlas&gt;.atlas.png + .json.</summary>
static class AtlasCommand
{
    public const int PixelsPerUnit = 100;
    const int Padding = 2;
    const int MaxSide = 4096;

    public static void Run(string root)
    {
        var source = Path.Combine(root, "content", "src", "art");
        var output = Path.Combine(root, "content", "atlases");
        if (!Directory.Exists(source)) throw new ContentException($"no art sources in {source}");

        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
        {
            var atlas = Path.GetFileName(folder);
            var svgs = Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal).ToArray();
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

        var cells = pictures.Select(p => (p.Width + 2 * Padding, p.Height + 2 * Padding)).ToArray();
        var layout = ShelfPacker.Pack(cells, MaxSide);
        var sheet = new AtlasSheet(layout.Width, layout.Height);
        var sprites = new List<SpriteEntry>();
        for (var i = 0; i < pictures.Length; i++)
        {
            var (cellX, cellY) = layout.Positions[i];
            var picture = pictures[i];
            sheet.Place(picture, cellX + Padding, cellY + Padding, Padding);
            sprites.Add(new SpriteEntry(picture.Name, cellX + Padding, cellY + Padding, picture.Width, picture.Height,
                settings[i].Pivot, settings[i].Border));
        }

        var image = $"{atlas}.atlas.png";
        OutputFile.Write(Path.Combine(output, image), Png.Encode(sheet.Width, sheet.Height, sheet.Rgba), root);
        var ordered = sprites.OrderBy(s => s.Name, StringComparer.Ordinal);
        OutputFile.Write(Path.Combine(output, $"{atlas}.atlas.json"), AtlasJson.Write(image, PixelsPerUnit, ordered), root);
    }
}
