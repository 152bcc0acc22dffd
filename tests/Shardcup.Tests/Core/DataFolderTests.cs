using System.Diagnostics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>The data folder: synced after each rename, swept of temporaries a killed writer left, held by one game at a time.</summary>
public class DataFolderTests
{
    /// <summary>Records what reaches the disk, in order, passing every call on.</summary>
    private sealed class RecordingDisk : DiskCalls
    {
        public readonly List<string> Calls = new();
        public override void Move(string from, string to)
        {
            base.Move(from, to);
            Calls.Add($"move {Path.GetFileName(from)} -> {Path.GetFileName(to)}");
        }
        public override bool SyncDirectory(string dir)
        {
            var done = base.SyncDirectory(dir);
            Calls.Add($"sync {dir} {(done ? "ok" : "failed")}");
            return done;
        }
    }

    [Fact]
    public void Files_moved_aside_in_the_same_second_each_keep_their_bytes_under_a_name_of_their_own()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, "Save.dat");
        // files already aside under this second's and the neighbouring seconds' names, whichever second the moves land in
        var now = DateTime.UtcNow;
        var earlier = Enumerable.Range(-1, 3)
            .Select(s => $"{path}.corrupt-{now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}")
            .ToList();
        foreach (var file in earlier) File.WriteAllText(file, "earlier " + file);

        var moved = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"damaged {i}");
            moved.Add(SafeFile.MoveAside(path));
        }

        Assert.Equal(3, moved.Distinct().Count());
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], moved.Select(File.ReadAllText));
        Assert.All(earlier, file => Assert.Equal("earlier " + file, File.ReadAllText(file)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Each_write_renames_the_backup_then_the_file_and_then_syncs_the_folder()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, "Save.dat");
        var disk = new RecordingDisk();
        var before = DiskCalls.Current;
        DiskCalls.Current = disk;
        try
        {
            SafeFile.WriteAtomic(path, [1, 2, 3]);
            SafeFile.WriteAtomic(path, [4, 5, 6]);
        }
        finally { DiskCalls.Current = before; }
        var temp = $".Save.dat.{Environment.ProcessId}.tmp";
        Assert.Equal(
        [
            $"move {temp} -> Save.dat", $"sync {dir} ok",
            "move Save.dat.bak.tmp -> Save.dat.bak", $"move {temp} -> Save.dat", $"sync {dir} ok",
        ], disk.Calls);
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void A_start_removes_the_temporaries_of_an_interrupted_save_and_nothing_else()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        string[] stale = [".Save.dat.4242.tmp", ".Settings.json.17.tmp", "Save.dat.bak.tmp", "Settings.json.bak.tmp"];
        string[] kept = ["notes.tmp", ".Save.dat.tmp", "Save.dat", "Save.dat.corrupt-20260310-080000", ".Save.dat.12.tmp.keep"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(Path.Combine(dir, name), "x");

        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false }, new HeadlessBackend()))
        {
            foreach (var name in stale) Assert.Contains(engine.Log.Recent, l => l.Contains(name));
        }
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet();
        Assert.All(stale, name => Assert.DoesNotContain(name, left));
        Assert.All(kept, name => Assert.Contains(name, left));
    }

    [Fact]
    public void The_folder_is_held_by_a_real_flock_that_dies_with_its_holder()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var options = new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false };
        // another process holds the lock file the way a running game does
        // (one process from lock to kill: the shell locks its own descriptor with flock(1) and becomes sleep)
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", "exec 9>\"$0\"; flock -n 9 || exit 1; echo held; exec sleep 600", Path.Combine(dir, DataFolderLock.FileName) })
            start.ArgumentList.Add(a);
        using var holder = Process.Start(start)!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        var refused = Assert.Throws<StartupException>(() => new Engine(options, new HeadlessBackend()));
        Assert.Equal($"the game is already running with the data folder {dir}", refused.Message);

        holder.Kill(); // SIGKILL: nothing of the holder's runs, the kernel drops its lock
        holder.WaitForExit();
        using var engine = new Engine(options, new HeadlessBackend());
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
    }
}
