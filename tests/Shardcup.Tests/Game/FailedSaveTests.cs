using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Tests.Screens;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Shardcup.Tests.Game;

/// <summary>
/// A folder that stops taking saves after a good start (read-only, full): the first failed save of progress
/// or of the settings shows the player a hint, once a run; with no log to hold it either, standard error says so.
/// </summary>
public class FailedSaveTests
{
    /// <summary>Every rename fails, as on a full or read-only folder.</summary>
    private sealed class FullDisk : DiskCalls
    {
        public override void Move(string from, string to) => throw new IOException("No space left on device");
    }

    private static string? Hint() => Varnel.Shardcup.Game.UI.UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt?.Content;

    [Theory]
    [InlineData("progress")]
    [InlineData("settings")]
    public void The_first_failed_save_of_a_run_is_shown_once_on_screen(string first)
    {
        using var game = new ScreenGame(now: new DateTime(2026, 3, 10, 8, 0, 0));
        game.Seconds(1);
        var before = DiskCalls.Current;
        DiskCalls.Current = new FullDisk();
        try
        {
            void Fail(string what)
            {
                if (what == "progress")
                {
                    game.Run.Engine.SetPaused(true);
                    game.Run.Engine.SetPaused(false);
                }
                else Settings.Save();
                game.Step(2);
            }

            Fail(first);
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.SavingFailed).LocalizedValue, Hint());
            Assert.Contains(game.Log, l => l.Contains("could not be saved") && l.Contains("No space left on device"));

            // once: later failures of either kind add no hint
            Varnel.Shardcup.Game.UI.UIManager.Instance.GetUI<HintBox>("HintBox")!.ChangeTxt("something else", true);
            Fail("progress");
            Fail("settings");
            Assert.Equal("something else", Hint());
        }
        finally { DiskCalls.Current = before; }
    }

    [Fact]
    public void With_no_log_file_either_the_failed_save_is_said_on_standard_error_and_the_run_goes_on()
    {
        var dir = TestTemp.NewDir("shardcup-failed-");
        string F(string name) => Path.Combine(dir, name);
        // nothing can be renamed into place (strace fails every rename as a read-only folder does), and the log
        // cannot be opened: a folder stands where it goes
        Directory.CreateDirectory(F("data/Shardcup.log"));
        File.WriteAllText(F("play.txt"), $"40 state {F("state.json")}\n");
        var (exit, said) = PublishedGame.Launch("strace",
        [
            "-f", "-qq", "-o", "/dev/null", "-e", "trace=rename,renameat,renameat2", "-e", "inject=rename,renameat,renameat2:error=EROFS",
            GameProcess.Dotnet, GameProcess.Program, "--headless", "--frames", "60", "--data-dir", F("data"), "--input", F("play.txt"),
            "--language", "10", "--now", "2026-03-10T08:00:00",
        ], TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, $"exit {exit}: {said}");
        var line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^Shardcup: (Progress|Settings) could not be saved to .*Read-only file system.* \(the log file .*Shardcup\.log could not be opened: .*\)$", line);
        Assert.Equal("Saving failed: the data folder cannot be written to", (string?)JsonNode.Parse(File.ReadAllText(F("state.json")))!["hint"]);
    }
}
