using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// The game as a process, ended by the signals the system sends (logging out, a closed terminal, Ctrl+C) at
/// moments of play: it quits through its normal path, exit 0, and the next start has everything up to the signal.
/// A signal at the main screen or during an advert comes from outside once the game is there; one mid-flight or
/// while a save is written is delivered by strace at that very system call.
/// </summary>
[Collection(SharedWindow.Name)]
public class QuitSignalTests
{
    private static readonly DateTime Day = new(2026, 3, 10, 8, 0, 0);

    /// <summary>Mode, signal, moment.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "headless", "TERM", "main screen" },
        { "headless", "INT", "mid-flight" },
        { "headless", "HUP", "advert" },
        { "headless", "TERM", "saving" },
        { "window", "HUP", "main screen" },
        { "window", "TERM", "mid-flight" },
        { "window", "INT", "advert" },
        { "window", "HUP", "saving" },
    };

    /// <summary>A round is charged and a throw paid before each moment; the marker's state is written at it.</summary>
    private static string Script(string moment, string marker) => moment switch
    {
        "main screen" => $"30 click agreeBtn\n60 click StartgameBtn\n95 flick 1 600 6\n150 click pauseBtn\n180 click returnBtn\n240 state {marker}\n",
        "mid-flight" => $"30 click agreeBtn\n60 click StartgameBtn\n95 flick 1 600 6\n145 flick 0 600 6\n160 state {marker}\n",
        "advert" => $"30 click agreeBtn\n60 click StartgameBtn\n95 flick 1 600 6\n150 click vitBtn\n200 state {marker}\n",
        _ => "",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_signal_ends_the_game_through_its_quit_path_and_the_next_start_has_everything_up_to_it(string mode, string signal, string moment)
    {
        if (mode == "window" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var dir = TestTemp.NewDir("shardcup-signal-");
        string F(string name) => Path.Combine(dir, name);
        var data = F("data");
        var today = Day;
        if (moment == "saving")
        {
            // yesterday's progress; today's first main screen gives the refill and saves it, and the signal comes during that save
            using var yesterday = new GameRun(data, now: Day.AddDays(-1));
            yesterday.Step(30);
            (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit) = (108, 20);
            yesterday.Quit();
        }
        File.WriteAllText(F("play.txt"), Script(moment, F("mark.json")));
        List<string> args =
        [
            GameProcess.Dotnet, GameProcess.Program, "--data-dir", data, "--input", F("play.txt"), "--frames", "100000", "--seed", "5", "--language", "10",
            "--now", today.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture), "--state-out", F("end.json"), "--ads", "ready",
            .. mode == "headless" ? ["--headless"] : new[] { "--window", "540x960" },
        ];
        // the exact system call to be interrupted: the mid-flight state's file opened, or the save's previous copy
        // renamed to the backup, the new one not yet in place
        var (watched, call) = moment switch { "mid-flight" => (F("mark.json"), "openat"), "saving" => (Path.Combine(data, "Save.dat.bak.tmp"), "rename"), _ => (null, null) };
        if (watched is not null)
            args = ["strace", "-f", "-qq", "-o", "/dev/null", "-P", watched, "-e", $"trace={call}", "-e", $"inject={call}:signal={signal}:when=1", .. args];
        // as a desktop or a terminal starts it: a suite run in the background (`&` in a script) hands its
        // children Ctrl+C ignored, and a program rightly keeps an ignored Ctrl+C ignored
        args = ["env", "--default-signal=INT", .. args];

        var start = new ProcessStartInfo(args[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var said = game.StandardError.ReadToEndAsync();
        try
        {
            if (watched is null)
            {
                var deadline = DateTime.UtcNow.AddSeconds(90);
                while (!File.Exists(F("mark.json")) && DateTime.UtcNow < deadline && !game.HasExited) await Task.Delay(10);
                Assert.True(File.Exists(F("mark.json")), $"the game never reached the {moment}");
                Kill(game.Id, signal);
            }
            Assert.True(game.WaitForExit(60_000), "the game did not end");
        }
        finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await said}");
        var end = JsonNode.Parse(File.ReadAllText(F("end.json")))!;
        Assert.Contains(end["log"]!.AsArray(), l => (string)l! == $"Quitting: SIG{signal} received");
        if (moment != "saving")
        {
            var mark = JsonNode.Parse(File.ReadAllText(F("mark.json")))!;
            // the moment was what it says
            var check = moment switch
            {
                "main screen" => (string?)mark["scene"] == "MainScene",
                "mid-flight" => mark["bowls"]!.AsArray().Any(b => (string?)b!["state"] == "Fly"),
                _ => mark["texts"]!.AsObject().Any(t => t.Key.StartsWith("AdOverlay/", StringComparison.Ordinal)),
            };
            Assert.True(check, $"the marker is not at the {moment}");
            // at 60 frames a second the game quits within the frame; headless, a flight can end meanwhile
            if (mode == "window" || moment != "mid-flight") Assert.Equal((int)mark["money"]!, (int)end["money"]!);
            Assert.Equal(25, (int)end["vit"]!); // the round was charged
        }
        else Assert.Equal((108, 30), ((int)end["money"]!, (int)end["vit"]!));

        using var next = new GameRun(data, now: today.AddHours(1));
        Assert.Equal(((int)end["money"]!, (int)end["vit"]!), (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit));
        Assert.Equal(end["skins"]!.ToJsonString(), new JsonArray(Enumerable.Range(0, Skin.CountEntities).Select(i => (JsonNode)Skin.GetEntity(i).f_state).ToArray()).ToJsonString());
        Assert.Equal(today.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture), next.Engine.Settings.GetString("DateTime"));
    }

    private static void Kill(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
