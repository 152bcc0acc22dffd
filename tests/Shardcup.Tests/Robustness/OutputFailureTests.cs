using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>
/// The frame times and the state dump are the starter's, the save is the player's: a disk that fills up under
/// the first two (strace makes every write to them fail as a full disk does) costs those files, said once each,
/// while the run plays on to its end and saves its progress as usual.
/// </summary>
public class OutputFailureTests
{
    [Fact]
    public void Writes_of_the_frame_times_and_the_state_that_fail_mid_run_are_said_once_and_the_run_still_saves()
    {
        var dir = TestTemp.NewDir("shardcup-output-");
        string F(string name) => Path.Combine(dir, name);
        File.WriteAllText(F("play.txt"), "30 click agreeBtn\n60 click StartgameBtn\n95 flick 1 600 6\n");
        var (exit, said) = PublishedGame.Launch("strace",
        [
            "-f", "-qq", "-o", "/dev/null", "-P", F("times.txt"), "-P", F("state.json"), "-e", "trace=write,pwrite64", "-e", "inject=write,pwrite64:error=ENOSPC",
            GameProcess.Dotnet, GameProcess.Program, "--headless", "--frames", "400", "--data-dir", F("data"), "--input", F("play.txt"), "--seed", "5",
            "--language", "10", "--now", "2026-03-10T08:00:00", "--frame-times", F("times.txt"), "--state-out", F("state.json"),
        ], TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, $"exit {exit}: {said}");
        Assert.DoesNotContain("   at ", said);
        Assert.Equal($"Shardcup: cannot write state to {F("state.json")}: No space left on device : '{F("state.json")}'", said.Trim());
        var log = File.ReadAllLines(F("data/Shardcup.log"));
        Assert.Single(log, l => l.Contains("Frame times could not be written"));
        Assert.Single(log, l => l.Contains("The state could not be written"));

        using var next = new GameRun(F("data"));
        Assert.Equal(101, Player.GetEntity(0).f_money); // the throw's pay reached the save
    }
}
