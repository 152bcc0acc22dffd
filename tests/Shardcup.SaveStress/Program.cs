using System.Globalization;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

// Usage: SaveStress DATA_DIR CONTENT_DIR
//   Boots the game on DATA_DIR, then forever: raise the money by one, save the progress and the settings,
//   and only then append the value to DATA_DIR/committed.txt. Prints "ready" after the first save.
// Usage: SaveStress DATA_DIR CONTENT_DIR refill NOW [hold]
//   Boots the game with the clock at NOW and waits on the main screen (printing "main") without ever
//   quitting, as a game killed there would. With "hold" it stops dead right after the first progress save,
//   printing "between", so that a kill lands exactly after that save and before anything else is written.
// Either way it ends by itself once its standard input closes.
// The test that starts this program keeps its input open and kills it when done. Should that test's process
// die first, the input ends: then this program ends too, instead of saving for ever with no one to stop it.
new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(3);
}) { IsBackground = true }.Start();
var dataDir = args[0];
if (args.Length >= 4 && args[2] == "refill")
{
    var now = DateTime.ParseExact(args[3], "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
    using var game = GameHost.Create(new EngineOptions { DataDirectory = dataDir, ContentDirectory = args[1], LogToFile = false, Now = now }, new HeadlessBackend());
    // the hook belongs to the run: set once the engine exists, before anything is saved
    if (args.Length >= 5 && args[4] == "hold")
        SaveLoad.Saved += () =>
        {
            Console.WriteLine("between");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
    GameHost.Start(game);
    for (var frame = 0; frame < 600 && UIManager.Instance.GetUI("MainPanel") is not { } main; frame++) game.Step(HeadlessBackend.FrameSeconds);
    Console.WriteLine("main");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}

using var engine = GameHost.Create(new EngineOptions { DataDirectory = dataDir, ContentDirectory = args[1], LogToFile = false }, new HeadlessBackend());
GameHost.Start(engine);
using var committed = new FileStream(Path.Combine(dataDir, "committed.txt"), FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.WriteThrough);
var ready = false;
while (true)
{
    var value = Player.GetEntity(0).f_money + 1;
    Player.GetEntity(0).f_money = value;
    SaveLoad.Save();
    Settings.SetInt("Stress", value);
    Settings.Save();
    var line = System.Text.Encoding.ASCII.GetBytes(value + "\n");
    committed.Write(line);
    if (!ready)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
        ready = true;
    }
}
