using System.Diagnostics;
using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Shardcup.Tests.Game;

/// <summary>
/// A save the system will not open (permissions, a failing disk) is not damage: it stays where it is, the run
/// plays on the backup or the starting values, writes nothing over it, and says so in the player's language.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class UnopenableSaveTests
{
    /// <summary>Refuses to open one file, as a permission or a disk fault would.</summary>
    private sealed class RefusingDisk(string refused) : DiskCalls
    {
        public override FileRead ReadRegular(string path) =>
            path == refused ? FileRead.Unreadable("Permission denied") : base.ReadRegular(path);
    }

    /// <summary>Progress 500 in the backups, 777 in the newest files (money, and a settings key).</summary>
    private static string TwoSaves()
    {
        var run = new GameRun();
        Player.GetEntity(0).f_money = 500;
        Settings.SetInt("Probe", 500);
        run.Engine.SetPaused(true);
        Settings.Save();
        Player.GetEntity(0).f_money = 777;
        Settings.SetInt("Probe", 777);
        run.Quit();
        return run.DataDir;
    }

    [Theory]
    [InlineData("Save.dat", 10)]
    [InlineData("Save.dat", 40)]
    [InlineData("Settings.json", 10)]
    [InlineData("Settings.json", 6)]
    public void The_refused_file_stays_untouched_the_run_plays_on_its_backup_and_the_player_is_told(string file, int language)
    {
        var dir = TwoSaves();
        var path = Path.Combine(dir, file);
        var files = Snapshot(dir);
        var before = DiskCalls.Current;
        DiskCalls.Current = new RefusingDisk(path);
        try
        {
            var run = new GameRun(dir, language: language);
            run.Step(30);
            Assert.Equal(file == "Save.dat" ? 500 : 777, Player.GetEntity(0).f_money);
            Assert.Equal(file == "Settings.json" ? 500 : 777, run.Engine.Settings.GetInt("Probe"));
            Assert.Contains(run.Log, l => l.Contains(path) && l.Contains("could not be opened") && l.Contains("Permission denied"));
            var hint = Varnel.Shardcup.Game.UI.UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt?.Content;
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.SavingOff).LocalizedValue, hint);
            Player.GetEntity(0).f_money = 900;
            Settings.SetInt("Probe", 900);
            run.Engine.SetPaused(true);
            run.Quit();
            Assert.Contains(run.Log, l => l.Contains("not saved this run"));
        }
        finally { DiskCalls.Current = before; }
        // the refused file and its backup are byte for byte what they were; nothing was moved aside
        var after = Snapshot(dir);
        Assert.Equal(files[file], after[file]);
        Assert.Equal(files[file + ".bak"], after[file + ".bak"]);
        Assert.DoesNotContain(after.Keys, k => k.Contains("corrupt"));

        using var later = new GameRun(dir); // once the file opens again, the newest progress is all there
        Assert.Equal(777, file == "Save.dat" ? Player.GetEntity(0).f_money : later.Engine.Settings.GetInt("Probe"));
    }

    [Fact]
    public void With_no_backup_the_run_plays_on_the_starting_values_and_still_writes_nothing()
    {
        var dir = TwoSaves();
        var path = Path.Combine(dir, "Save.dat");
        File.Delete(path + ".bak");
        var bytes = File.ReadAllBytes(path);
        var before = DiskCalls.Current;
        DiskCalls.Current = new RefusingDisk(path);
        try
        {
            var run = new GameRun(dir);
            Assert.Equal(100, Player.GetEntity(0).f_money);
            run.Quit();
        }
        finally { DiskCalls.Current = before; }
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void A_save_the_player_may_not_read_is_left_alone_by_a_real_unprivileged_run()
    {
        var dir = TwoSaves();
        var save = Path.Combine(dir, "Save.dat");
        var files = Snapshot(dir);
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF); // rwx for everyone: the other user writes its log there
        var root = GameProcess.IsRoot;
        if (!root) File.SetUnixFileMode(save, UnixFileMode.None);
        var state = Path.Combine(dir, "state.json");

        var (exit, error) = GameProcess.RunUnprivileged(GameProcess.ReadableCopy(), ["--headless", "--frames", "30", "--data-dir", dir, "--state-out", state, "--language", "10"], home: dir);
        Assert.True(exit == 0, $"the run as another user failed (is the .NET host readable by every user?): {error}");

        var dump = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Equal(500, (int)dump["money"]!);
        Assert.Equal("The save could not be opened, so progress will not be saved this time", (string?)dump["hint"]);
        Assert.Contains(dump["log"]!.AsArray(), l => ((string)l!).Contains("Permission denied"));
        if (!root) File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var after = Snapshot(dir);
        Assert.Equal(files["Save.dat"], after["Save.dat"]);
        Assert.Equal(files["Save.dat.bak"], after["Save.dat.bak"]);
        Assert.DoesNotContain(after.Keys, k => k.Contains("corrupt"));
    }

    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir).Select(Path.GetFileName).Where(n => n!.StartsWith("Save.dat", StringComparison.Ordinal) || n.StartsWith("Settings.json", StringComparison.Ordinal))
            .ToDictionary(n => n!, n => File.ReadAllBytes(Path.Combine(dir, n!)));
}
