using System.Diagnostics;
using Shardcup.Platform;
using Shardcup.Tests.Screens;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>
/// Kills a saving game process at random moments and checks that the next start always finds the newest or
/// the previous good progress and settings: never the defaults, never an error.
/// </summary>
public class CrashSafetyTests
{
    private static string StressProgram => Path.Combine(AppContext.BaseDirectory, "Shardcup.SaveStress.dll");

    [Fact]
    public void Killing_the_process_while_it_saves_never_loses_the_last_good_progress()
    {
        Assert.True(File.Exists(StressProgram), "the stress program is built beside the tests");
        var kills = int.TryParse(Environment.GetEnvironmentVariable("SHARDCUP_CRASH_KILLS"), out var k) ? k : 120;
        var random = new System.Random(2026);
        var dataDir = TestTemp.NewDir("shardcup-crash-");
        for (var i = 0; i < kills; i++)
        {
            RunAndKill(dataDir, random.Next(0, 60));
            var committed = File.ReadAllLines(Path.Combine(dataDir, "committed.txt")).Where(l => l.Length > 0).Select(int.Parse).ToList();
            var last = committed[^1];

            using var run = new GameRun(dataDir);
            var money = Player.GetEntity(0).f_money;
            var stress = run.Engine.Settings.GetInt("Stress", -1);
            // the kill may land after a save but before its value was noted: then the file is one ahead
            Assert.True(money == last || money == last + 1, $"kill {i}: money {money}, last committed {last}");
            Assert.True(stress == last || stress == last + 1 || stress == last - 1, $"kill {i}: setting {stress}, last committed {last}");
            Assert.DoesNotContain(run.Log, l => l.Contains("could not be loaded") || l.Contains("could not be read"));
        }
    }

    /// <summary>A data folder whose game last ran on <paramref name="day"/> and spent all its vitality.</summary>
    private static void SpendAll(string dataDir, DateTime day)
    {
        using var game = new ScreenGame(dataDir, day, privacy: 1);
        game.Player.f_vit = 0;
        game.Run.Quit();
    }

    private static readonly DateTime FirstDay = new(2026, 3, 10, 22, 0, 0);

    [Fact]
    public void A_kill_between_the_refill_save_and_the_date_write_repeats_the_refill_and_never_loses_it()
    {
        var dataDir = TestTemp.NewDir("shardcup-refill-");
        SpendAll(dataDir, FirstDay);
        var nextDay = FirstDay.AddHours(10);
        Assert.Equal("between", RunRefill(dataDir, nextDay, hold: true, killAfterMs: null));

        // on disk now: the refilled progress, and still the old date
        using (var sameOldDay = new GameRun(dataDir, now: FirstDay.AddMinutes(30)))
        {
            Assert.Equal(Vitality.GetEntity(0).f_initial, Player.GetEntity(0).f_vit);
            Assert.Equal("2026-03-10T22:00:00", sameOldDay.Engine.Settings.GetString("DateTime"));
        }
        using var next = new ScreenGame(dataDir, nextDay.AddHours(1), privacy: null);
        Assert.Equal(next.Vitality.f_initial, next.Player.f_vit); // the refill again: repeated, not lost
        Assert.StartsWith("2026-03-11", next.Run.Engine.Settings.GetString("DateTime"));
    }

    [Fact]
    public void Killing_a_game_anywhere_in_the_start_of_a_new_day_never_loses_that_days_refill()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("SHARDCUP_CRASH_KILLS"), out var k) ? Math.Max(1, k / 6) : 20;
        var dataDir = TestTemp.NewDir("shardcup-refill-");
        var day = FirstDay;
        SpendAll(dataDir, day);
        // how long a start takes to reach the main screen, so the kills spread over the whole of it
        var watch = Stopwatch.StartNew();
        day = day.AddDays(1);
        RunRefill(dataDir, day, hold: false, killAfterMs: null);
        var span = (int)watch.ElapsedMilliseconds + 100;
        var random = new System.Random(11);
        for (var i = 0; i < kills; i++)
        {
            SpendAll(dataDir, day.AddHours(1));
            day = day.AddDays(1);
            RunRefill(dataDir, day, hold: false, killAfterMs: random.Next(0, span));
            using var after = new GameRun(dataDir, now: day.AddHours(1));
            after.Step(10);
            Assert.True(Player.GetEntity(0).f_vit == Vitality.GetEntity(0).f_initial, $"kill {i}: the refill of {day:yyyy-MM-dd} was lost (vitality {Player.GetEntity(0).f_vit})");
        }
    }

    /// <summary>Starts a game on <paramref name="now"/>; kills it after the delay, or at its first line when none is given.</summary>
    private static string? RunRefill(string dataDir, DateTime now, bool hold, int? killAfterMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { StressProgram, dataDir, GameRun.ContentDir, "refill", now.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (hold) start.ArgumentList.Add("hold");
        using var process = Process.Start(start)!;
        string? line = null;
        if (killAfterMs is { } delay) Thread.Sleep(delay);
        else
        {
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(60))) { process.Kill(); throw new InvalidOperationException("the game did not reach the main screen"); }
            line = read.Result;
        }
        process.Kill(); // SIGKILL on Unix: no clean-up runs
        process.WaitForExit();
        return line;
    }

    private static void RunAndKill(string dataDir, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(StressProgram);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(GameRun.ContentDir);
        using var process = Process.Start(start)!;
        var ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
        {
            process.Kill();
            throw new InvalidOperationException("the stress program did not start");
        }
        Thread.Sleep(delayMs);
        process.Kill(); // SIGKILL on Unix: no clean-up runs
        process.WaitForExit();
    }
}
