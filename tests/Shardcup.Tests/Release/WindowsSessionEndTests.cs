using System.Diagnostics;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Release;

/// <summary>
/// Logging off Windows (Wine's end of session, which asks and then tells every window, and ends the process
/// once told) while the Windows program plays in its window: the game quits through its path before that, so
/// the next start has the throw it paid.
/// </summary>
[Collection(SharedWindow.Name)]
public class WindowsSessionEndTests
{
    [WineFact(window: true)]
    public void Ending_the_windows_session_mid_level_saves_the_progress_first()
    {
        var dir = TestTemp.NewDir("shardcup-session-");
        var wine = WindowsGame.Instance;
        var mark = Path.Combine(dir, "mark.json");
        File.WriteAllText(Path.Combine(dir, "play.txt"), $"30 click agreeBtn\n60 click StartgameBtn\n95 flick 1 600 6\n200 state {WindowsGame.WindowsPath(mark)}\n");
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in new[]
        {
            "-c", "exec wine \"$0\" \"$@\" >/dev/null 2>&1", wine.Program, "--window", "540x960", "--frames", "100000", "--seed", "5", "--language", "10",
            "--now", "2026-03-10T08:00:00", "--data-dir", WindowsGame.WindowsPath(Path.Combine(dir, "data")), "--input", WindowsGame.WindowsPath(Path.Combine(dir, "play.txt")),
        })
            start.ArgumentList.Add(a);
        foreach (var (name, value) in wine.Environment()) start.Environment[name] = value;
        using var game = Process.Start(start)!;
        try
        {
            var until = DateTime.UtcNow.AddMinutes(2);
            while (!File.Exists(mark) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(mark), "the Windows program never reached the level");

            var (code, said) = PublishedGame.Launch("wineboot", ["--end-session"], TimeSpan.FromMinutes(1), environment: wine.Environment());
            Assert.True(code == 0, said);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the program outlived its session");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.Contains("Quitting: the Windows session is ending", File.ReadAllText(Path.Combine(dir, "data", "Shardcup.log")));
        using var next = new GameRun(Path.Combine(dir, "data"), now: new DateTime(2026, 3, 10, 9, 0, 0));
        var atMark = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(mark))!;
        Assert.Equal(25, (int)atMark["vit"]!); // the round was charged, and the throw paid
        Assert.Equal(((int)atMark["money"]!, 25), (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit));
        Assert.True((int)atMark["money"]! > 100);
    }
}
