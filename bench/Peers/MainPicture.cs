using System.Text.Json;

namespace Shardcup.Bench.Peers;

/// <summary>
/// What the benchmark's peer programs draw, so each draws the same: the kind of picture the game's main
/// screen shows, in a 540×960 window. The Bkg, Main and UI atlases (read and decoded by the peer itself),
/// the main background over the whole window, 60 sprites of the Main and UI atlases in a grid of 6 × 10,
/// and one line of text at 48 px in the game's font.
/// </summary>
public sealed class MainPicture
{
    public const int TextSize = 48, Width = 540, Height = 960;
    private const int Columns = 6, Rows = 10, Top = 120;

    public readonly record struct Box(float X, float Y, float W, float H);
    public readonly record struct Placed(string Atlas, Box Source, Box Target);

    public required IReadOnlyList<(string Name, byte[] Png)> AtlasFiles { get; init; }
    public required IReadOnlyList<Placed> Sprites { get; init; }
    public required byte[] FontFile { get; init; }
    public string Text => "Shardcup 100 30";
    public Box TextAt => new(40, 40, 0, 0);

    public static MainPicture Load(string content)
    {
        var files = new List<(string, byte[])>();
        var pictures = new Dictionary<string, List<Box>>();
        Box? background = null;
        foreach (var atlas in new[] { "Bkg", "Main", "UI" })
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, "atlases", atlas + ".atlas.json")));
            files.Add((atlas, File.ReadAllBytes(Path.Combine(content, "atlases", json.RootElement.GetProperty("image").GetString()!))));
            var boxes = new List<Box>();
            foreach (var s in json.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var box = new Box(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(), s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                if (atlas == "Bkg" && s.GetProperty("name").GetString() == "MainBkg") background = box;
                boxes.Add(box);
            }
            pictures[atlas] = boxes;
        }
        var placed = new List<Placed> { new("Bkg", background ?? throw new InvalidDataException("no MainBkg picture"), new Box(0, 0, Width, Height)) };
        float cellW = Width / (float)Columns, cellH = (Height - Top) / (float)Rows;
        for (var i = 0; i < Columns * Rows; i++)
        {
            var atlas = i % 2 == 0 ? "Main" : "UI";
            var source = pictures[atlas][i / 2 % pictures[atlas].Count];
            var scale = MathF.Min(cellW / source.W, cellH / source.H);
            var (w, h) = (source.W * scale, source.H * scale);
            var (x, y) = (i % Columns * cellW + (cellW - w) / 2, Top + i / Columns * cellH + (cellH - h) / 2);
            placed.Add(new Placed(atlas, source, new Box(x, y, w, h)));
        }
        return new MainPicture
        {
            AtlasFiles = files,
            Sprites = placed,
            FontFile = File.ReadAllBytes(Path.Combine(content, "fonts", "Shardcup-SC.ttf")),
        };
    }
}
