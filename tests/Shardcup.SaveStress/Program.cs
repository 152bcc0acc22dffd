using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Utilities;

// Usage: SaveStress DATA_DIR CONTENT_DIR
// Boots the game on DATA_DIR, then forever: raise the money by one, save the progress and the settings,
// and only then append the value to DATA_DIR/committed.txt. Prints "ready" after the first save.
var dataDir = args[0];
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
