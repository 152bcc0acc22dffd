using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shardcup.Bench.Peers;

// Usage: Shardcup.BareWindow WIDTH HEIGHT FRAMES [CONTENT_DIR [FRAME_TIMES_FILE]]
// Without a content folder it opens an empty window; with one it draws the main screen's kind of picture
// (MainPicture: the three atlases, a background, 60 sprites and a line of text at 48 px). It says
// "first-frame 1" once the first frame is on screen, draws FRAMES frames at 60 a second, and closes.
var width = int.Parse(args[0], CultureInfo.InvariantCulture);
var height = int.Parse(args[1], CultureInfo.InvariantCulture);
var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
var content = args.Length > 3 ? args[3] : null;
var times = args.Length > 4 ? new FrameTimes() : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "bare");
Raylib.SetTargetFPS(60);
var picture = content is null ? null : MainPicture.Load(content);
var atlases = new Dictionary<string, Texture2D>();
var font = default(Font);
if (picture is not null)
{
    foreach (var (name, png) in picture.AtlasFiles)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        atlases[name] = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }
    var codepoints = picture.Text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
    font = Raylib.LoadFontFromMemory(".ttf", picture.FontFile, MainPicture.TextSize, codepoints, codepoints.Length);
}
for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    if (picture is null) Raylib.DrawRectangle(10, 10, 100, 100, Color.Red);
    else
    {
        foreach (var s in picture.Sprites)
            Raylib.DrawTexturePro(atlases[s.Atlas], new Rectangle(s.Source.X, s.Source.Y, s.Source.W, s.Source.H),
                new Rectangle(s.Target.X, s.Target.Y, s.Target.W, s.Target.H), Vector2.Zero, 0, Color.White);
        Raylib.DrawTextEx(font, picture.Text, new Vector2(picture.TextAt.X, picture.TextAt.Y), MainPicture.TextSize, 0, Color.White);
    }
    Raylib.EndDrawing();
    times?.Presented();
    if (i == 0)
    {
        Console.WriteLine("first-frame 1");
        Console.Out.Flush();
    }
}
if (times is not null) times.Write(args[4]);
Raylib.CloseWindow();
