using System.Globalization;
using Raylib_cs;

// Usage: Shardcup.BareWindow WIDTH HEIGHT — opens the window, draws one frame, says "first-frame", closes.
var width = int.Parse(args[0], CultureInfo.InvariantCulture);
var height = int.Parse(args[1], CultureInfo.InvariantCulture);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawRectangle(10, 10, 100, 100, Color.Red);
Raylib.EndDrawing();
Console.WriteLine("first-frame 1");
Console.Out.Flush();
Raylib.CloseWindow();
