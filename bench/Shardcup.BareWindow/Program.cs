using Raylib_cs;

// Usage: Shardcup.BareWindow WIDTH HEIGHT [FRAMES] — opens the window, draws FRAMES frames (default 1),
// says "first-frame" after the first, closes.
var width = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
var height = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "bare");
Raylib.SetTargetFPS(60);
for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawRectangle(10, 10, 100, 100, Color.Red);
    Raylib.EndDrawing();
    if (i == 0)
    {
        Console.WriteLine("first-frame 1");
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
