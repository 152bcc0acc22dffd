using System.Diagnostics;
using Shardcup.Platform;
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

    private static void RunAndKill(string dataDir, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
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
